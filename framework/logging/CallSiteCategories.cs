using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Core;

namespace Ambrel.FilteredLogger;

/// <summary>
/// The categories of each logging call site, keyed by the caller information the compiler passes
/// (file, line, member). A site is resolved once, on its first message that needs categories;
/// every later message from it is one probe of a table compared by reference, which the
/// compiler's interned literals make exact.
/// </summary>
/// <remarks>
/// Reads take no lock: the table is replaced, never changed in place, except for filling an empty
/// slot with a finished entry. Writers serialise on a lock. Strings that arrive as different
/// objects with equal text (a caller passing its own file name) share one resolution through the
/// value-keyed map, and stop being added to the reference table once it is full.
/// </remarks>
internal static class CallSiteCategories
{
    private const int MaxReferenceEntries = 1 << 14;
    private const int MaxResolvedSites = 1 << 16;

    private static readonly object gate = new();
    private static readonly Dictionary<(string File, int Line, string Member), string[]?> resolved = new();
    private static Entry?[] table = new Entry?[256];
    private static int count;

    public static string[]? Get(string file, int line, string member)
    {
        var entries = Volatile.Read(ref table);
        var mask = entries.Length - 1;
        for (var i = Slot(file, line, mask); ; i = (i + 1) & mask)
        {
            var entry = Volatile.Read(ref entries[i]);
            if (entry is null)
                return Add(file, line, member);
            if (ReferenceEquals(entry.File, file) && entry.Line == line && ReferenceEquals(entry.Member, member))
                return entry.Categories;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string[]? Add(string file, int line, string member)
    {
        var key = (file, line, member);
        string[]? categories;
        bool known;
        lock (gate)
            known = resolved.TryGetValue(key, out categories);
        // The stack is read outside the lock; a site resolved twice at once gives the same answer.
        if (!known)
            categories = Resolve(file, member);

        lock (gate)
        {
            if (!known)
            {
                if (resolved.TryGetValue(key, out var raced))
                    categories = raced;
                else if (resolved.Count < MaxResolvedSites)
                    resolved.Add(key, categories);
            }
            if (count < MaxReferenceEntries)
                Insert(new Entry(file, line, member, categories));
        }
        return categories;
    }

    private static void Insert(Entry entry)
    {
        var entries = table;
        if ((count + 1) * 2 > entries.Length)
        {
            var grown = new Entry?[entries.Length * 2];
            foreach (var old in entries)
            {
                if (old is not null)
                    Place(grown, old);
            }
            var added = Place(grown, entry);
            Volatile.Write(ref table, grown);
            if (!added)
                return;
        }
        else if (!Place(entries, entry))
        {
            return;
        }
        count++;
    }

    /// <returns>False when an equal entry is there already (two threads adding one site).</returns>
    private static bool Place(Entry?[] entries, Entry entry)
    {
        var mask = entries.Length - 1;
        for (var i = Slot(entry.File, entry.Line, mask); ; i = (i + 1) & mask)
        {
            var existing = entries[i];
            if (existing is null)
            {
                Volatile.Write(ref entries[i], entry);
                return true;
            }
            if (ReferenceEquals(existing.File, entry.File) && existing.Line == entry.Line && ReferenceEquals(existing.Member, entry.Member))
                return false;
        }
    }

    private static int Slot(string file, int line, int mask)
    {
        var hash = (uint)(RuntimeHelpers.GetHashCode(file) ^ (line * 0x2F0B3A85));
        return (int)((hash * 0x9E3779B9u) >> 16) & mask;
    }

    /// <summary>Reads the stack once to find the class of the code at the call site.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnAssemblies.KeptWhole)]
    private static string[]? Resolve(string file, string member)
    {
        foreach (var frame in new StackTrace(1, false).GetFrames())
        {
            var method = frame.GetMethod();
            if (method?.DeclaringType is not { } type || IsLoggingMachinery(OwningType(type)))
                continue;
            return CategoriesOf(method, file, member);
        }
        return null;
    }

    /// <summary>
    /// The categories of a call from <paramref name="member"/> whose innermost frame outside the
    /// facade runs <paramref name="method"/>.
    /// </summary>
    /// <remarks>
    /// The method is named as the frame names it (a property getter as get_Name), except where the
    /// compiler made it (a lambda, local function, iterator or async body): then the class is the
    /// one that declares it and the method is the member the code was written in. When the class of the frame does not declare the
    /// member at all, the calling method was inlined into the frame's; the class is then looked up
    /// by the member's name in the frame's assembly, preferring the one the file is named after.
    /// </remarks>
    internal static string[] CategoriesOf(MethodBase method, string file, string member)
    {
        var type = OwningType(method.DeclaringType!);
        if (member.Length == 0)
            return CategoriesOf(method);
        if (Declares(type, member) || method.Name.EndsWith("." + member, StringComparison.Ordinal))
            return Logger.BuildCategories(type, IsCompilerMade(method, type) ? member : method.Name);
        if (FindDeclaringType(method.DeclaringType!.Assembly, file, member) is { } inlined)
            return Logger.BuildCategories(inlined, member);
        return Logger.BuildCategories(type, method.Name);
    }

    /// <summary>
    /// The categories of a frame found on the stack without a call site: as for a call site, code
    /// the compiler made is named after the class and member it was written in.
    /// </summary>
    internal static string[] CategoriesOf(MethodBase method)
    {
        var type = OwningType(method.DeclaringType!);
        return Logger.BuildCategories(type, IsCompilerMade(method, type) ? WrittenMember(method) : method.Name);
    }

    private static bool IsCompilerMade(MethodBase method, Type owner) =>
        !ReferenceEquals(owner, method.DeclaringType) || method.Name.StartsWith('<');

    /// <summary>
    /// The member a compiler-made method was written in, from the name the compiler gave it or its
    /// class: "&lt;Show&gt;b__3_0" (lambda), "&lt;Show&gt;g__Local|3_0" (local function),
    /// "&lt;ShowAsync&gt;d__4" (state machine).
    /// </summary>
    private static string WrittenMember(MethodBase method)
    {
        if (Enclosed(method.Name) is { } fromMethod)
            return fromMethod;
        for (var type = method.DeclaringType; type is not null; type = type.DeclaringType)
        {
            if (Enclosed(type.Name) is { } fromType)
                return fromType;
        }
        return method.Name;
    }

    private static string? Enclosed(string name)
    {
        if (!name.StartsWith('<'))
            return null;
        var close = name.IndexOf('>');
        return close > 1 ? name[1..close] : null;
    }

    private static bool IsLoggingMachinery(Type type) =>
        type == typeof(Ambrel.Log) || type == typeof(Logger) || type == typeof(CallSiteCategories);

    /// <summary>The class the code was written in: compiler-made closure and state-machine types are nested in it.</summary>
    private static Type OwningType(Type type)
    {
        while (type.DeclaringType is { } outer && IsCompilerGenerated(type))
            type = outer;
        return type;
    }

    private static bool IsCompilerGenerated(Type type) =>
        type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnAssemblies.KeptWhole)]
    private static bool Declares(Type type, string member) =>
        member is ".ctor" or ".cctor" || type.GetMember(member, Declared).Length > 0;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnAssemblies.KeptWhole)]
    private static Type? FindDeclaringType(Assembly assembly, string file, string member)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            types = partial.Types;
        }

        var fileName = Path.GetFileNameWithoutExtension(file.Replace('\\', '/'));
        Type? only = null;
        var candidates = 0;
        foreach (var type in types)
        {
            if (type is null || IsCompilerGenerated(type) || !Declares(type, member))
                continue;
            var name = type.Name;
            var tick = name.IndexOf('`');
            if ((tick < 0 ? name : name[..tick]) == fileName)
                return type;
            only = type;
            candidates++;
        }
        return candidates == 1 ? only : null;
    }

    private sealed class Entry(string file, int line, string member, string[]? categories)
    {
        public readonly string File = file;
        public readonly int Line = line;
        public readonly string Member = member;
        public readonly string[]? Categories = categories;
    }
}
