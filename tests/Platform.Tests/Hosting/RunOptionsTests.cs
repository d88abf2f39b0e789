using Platform.Hosting;

namespace Platform.Tests.Hosting;

public sealed class RunOptionsTests
{
    private sealed record ToolOptions
    {
        public string? Map { get; init; }

        public bool Watch { get; init; }
    }

    private static readonly IReadOnlyList<RunOption> ToolRows =
    [
        RunOption.For<ToolOptions>("--paint", "N", OptionScope.Any, "paint picture N", "paint picture N", (t, v) => t with { Map = v }),
        RunOption.SwitchFor<ToolOptions>("--glow", OptionScope.WindowOnly, "reload on change", null, t => t with { Watch = true }),
    ];

    private static RunOptions Parse(params string[] args) => OptionTable.Engine.Parse(args);

    [Fact]
    public void EveryOption_IsRead()
    {
        var window = Parse(["--level", "3", "--drag", "0.5,-3.5", "--seconds", "10", "--frames", "120",
            "--screenshot", "shot.png", "--uncapped", "--data-dir", "/tmp/d"]);

        Assert.False(window.Headless);
        Assert.True(window.Uncapped);
        Assert.Equal((3, 10.0, 120, "shot.png", "/tmp/d"), (window.Level, window.Seconds!.Value, window.Frames!.Value, window.Screenshot, window.DataDir));
        Assert.Equal(new DragRequest(false, 0.5f, -3.5f), window.Drag);
        Assert.True(Parse(["--headless", "--drag", "solution", "--seconds", "0"]) is { Headless: true, Drag.UseSolution: true, Seconds: 0 });
        Assert.True(Parse(["--list-levels", "--headless"]).ListLevels);
        Assert.True(Parse(["--headless", "--check-levels", "--seconds", "5"]) is { CheckLevels: true, Seconds: 5 });
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--size 800x600 --uncapped", true)]
    [InlineData("--level 0", false)]
    [InlineData("--drag solution", false)]
    [InlineData("--headless", false)]
    public void TheTitle_ShowsOnlyInAWindowRunThatAsksForNoLevelOrDrag(string line, bool title)
    {
        var options = Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(title, options.ShowTitle);
        Assert.False(new RunOptions().ShowTitle, "runs made in code go straight to their level");
    }

    [Theory]
    [InlineData("800x600", 800, 600)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("3840x2160", 3840, 2160)]
    public void Size_IsReadAsWidthByHeight(string text, int width, int height) =>
        Assert.Equal(new WindowSize(width, height), Parse(["--size", text]).Size);

    [Fact]
    public void Help_WinsOverEverythingElse_AndNamesEveryOption()
    {
        Assert.True(Parse(["--bogus", "--level", "x", "--help"]).Help);
        Assert.True(Parse(["-h"]).Help);
        var table = new OptionTable(RunOptions.Rows, ToolRows);
        var listed = table.Rows.Select(option => table.Usage.IndexOf("  " + option.Synopsis + Environment.NewLine, StringComparison.Ordinal)).ToArray();
        Assert.DoesNotContain(-1, listed);
        Assert.Equal(listed.Order(), listed);
        Assert.Equal("--paint N", table.Rows[RunOptions.Rows.Count].Synopsis);
    }

    [Fact]
    public void ALayersOptions_LandInItsOwnRecord_AndKeepTheEnginesRules()
    {
        var table = new OptionTable(RunOptions.Rows, ToolRows);

        Assert.True(table.Parse(["--paint", "3", "--glow", "--level", "2"]) is { Level: 2 } options
            && options.Layer<ToolOptions>() is { Map: "3", Watch: true });
        Assert.Equal(new ToolOptions(), table.Parse(["--headless"]).Layer<ToolOptions>());
        Assert.Equal("--glow works only in the window: leave out --glow or --headless",
            Assert.Throws<UsageException>(() => table.Parse(["--headless", "--glow"])).Message);
        Assert.Equal("unknown option '--paint' (--help lists the options)", Assert.Throws<UsageException>(() => Parse("--paint", "3")).Message);
        Assert.Throws<ArgumentException>(() => new OptionTable(RunOptions.Rows, ToolRows, ToolRows));
    }

    [Theory]
    [InlineData("--drag abc", "--drag expects X,Z")]
    [InlineData("--drag 1,2,3", "--drag expects X,Z")]
    [InlineData("--drag NaN,1", "--drag expects X,Z")]
    [InlineData("--drag 1e30,1", "--drag expects X,Z")]
    [InlineData("--level -1", "--level expects a whole number of 0 or more, got '-1'")]
    [InlineData("--level 99999999999", "--level expects a whole number of 0 or more")]
    [InlineData("--seconds -1", "--seconds expects a number of game seconds from 0 to 3600, got '-1'")]
    [InlineData("--seconds 1e300", "--seconds expects a number of game seconds from 0 to 3600")]
    [InlineData("--seconds Infinity", "--seconds expects")]
    [InlineData("--frames ten", "--frames expects a whole number from 1 to 216000, got 'ten'")]
    [InlineData("--bogus", "unknown option '--bogus' (--help lists the options)")]
    [InlineData("level", "unexpected argument 'level'")]
    [InlineData("--data-dir", "--data-dir needs a value: --data-dir DIR")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--level 1 --level 2", "--level is given twice")]
    [InlineData("--headless --headless", "--headless is given twice")]
    [InlineData("--headless --frames 10", "--frames works only in the window")]
    [InlineData("--screenshot a.png --headless", "--screenshot works only in the window")]
    [InlineData("--headless --uncapped", "--uncapped works only in the window")]
    [InlineData("--list-levels --level 2", "--list-levels prints the build list and exits, so --level does nothing")]
    [InlineData("--check-levels", "--check-levels works only with --headless")]
    [InlineData("--size 1920", "--size expects WxH in pixels, from 800x600 to 3840x2160 (such as 1920x1080), got '1920'")]
    [InlineData("--size 799x600", "--size expects WxH")]
    [InlineData("--size 1920x2161", "--size expects WxH")]
    [InlineData("--size -800x600", "--size expects WxH")]
    [InlineData("--headless --size 800x600", "--size works only in the window")]
    [InlineData("--headless --check-levels --level 2", "--check-levels plays every level with both drags, each in a fresh data directory, so --level does nothing")]
    [InlineData("--headless --drag 0,0 --check-levels", "so --drag does nothing")]
    [InlineData("--headless --check-levels --data-dir /tmp/d", "so --data-dir does nothing")]
    public void Misuse_GivesOneClearLine(string line, string expected)
    {
        var e = Assert.Throws<UsageException>(() => Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
