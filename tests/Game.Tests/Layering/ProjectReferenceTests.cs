using System.Xml.Linq;

namespace Game.Tests.Layering;

/// <summary>
/// The layers reach only what they should, through project references followed to the end: the
/// engine knows no layer above it, the game's components and the window see neither the phone's
/// stand-ins nor the services, and the stand-ins know nothing that uses them.
/// </summary>
public sealed class ProjectReferenceTests
{
    [Theory]
    [InlineData("platform/Platform.csproj", "device services framework gameplay platform.desktop publisher game")]
    [InlineData("gameplay/Gameplay.csproj", "device services framework platform.desktop publisher")]
    [InlineData("platform.desktop/Platform.Desktop.csproj", "device services framework gameplay publisher")]
    [InlineData("device/Device.csproj", "services framework gameplay platform.desktop publisher")]
    [InlineData("framework/Framework.csproj", "services gameplay platform.desktop")]
    [InlineData("services/Services.csproj", "gameplay platform.desktop")]
    public void AProject_ReachesNoneOfTheLayersAboveOrBesideIt(string project, string forbidden)
    {
        var root = RepositoryRoot();
        var reached = Reachable(Path.Combine(root, project))
            .Select(path => Path.GetRelativePath(root, Path.GetDirectoryName(path)!).Replace('\\', '/'))
            .ToHashSet();

        var layers = forbidden.Split(' ');
        // A misspelt layer would make the rule hold by itself.
        Assert.All(layers, layer => Assert.NotEmpty(Directory.GetFiles(Path.Combine(root, layer), "*.csproj")));
        var broken = layers.Where(reached.Contains).ToArray();
        Assert.True(broken.Length == 0, $"{project} reaches {string.Join(", ", broken)}");
    }

    private static IEnumerable<string> Reachable(string project)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>([Path.GetFullPath(project)]);
        while (pending.TryPop(out var next))
        {
            foreach (var reference in XDocument.Load(next).Descendants("ProjectReference"))
            {
                var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(next)!, (string)reference.Attribute("Include")!));
                if (seen.Add(path))
                    pending.Push(path);
            }
        }
        return seen;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Game.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException($"no Game.slnx above {AppContext.BaseDirectory}");
    }
}
