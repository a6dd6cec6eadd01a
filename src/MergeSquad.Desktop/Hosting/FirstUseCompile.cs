using MergeSquad.Engine.Storage;
using MergeSquad.Game.Leaderboard;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace MergeSquad.Desktop.Hosting;

/// <summary>
/// Compiles, on a worker thread from the launch, the methods that precompiled code does not
/// cover (mostly framework collections over the game's own structs), in the order a first
/// session needs them, so the frames that first call them find them ready instead of stalling
/// while they compile. The list is recorded from a real run (tools/first-use-methods); a name
/// that no longer resolves is skipped. It only compiles (and passes a few records through the
/// JSON reader): nothing of the game runs, nothing of its state changes.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A warm-up by name: a type or method that a trimmed release left out is skipped, as a renamed one is.")]
[UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "A warm-up by name: a type or method that a trimmed release left out is skipped, as a renamed one is.")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A warm-up by name: a type or method that a trimmed release left out is skipped, as a renamed one is.")]
public static class FirstUseCompile
{
    public const string ResourceName = "FirstUseMethods.txt";

    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts the worker; the task gives how many methods it compiled.</summary>
    public static Task<int> Start()
    {
        var done = new TaskCompletionSource<int>();
        var worker = new Thread(() =>
        {
            int compiled = CompileAll(ReadList());
            WarmJson();
            done.SetResult(compiled);
        })
        {
            IsBackground = true,
            Name = "first-use compile",
        };
        worker.Start();
        return done.Task;
    }

    /// <summary>
    /// The JSON reader and writer build their per-type tables, and emit their accessors, the first
    /// time a type passes through them; the leaderboard's types first do at a level's end. Here
    /// they pass through once, from and to plain text, which only fills the shared tables.
    /// </summary>
    public static void WarmJson()
    {
        try
        {
            JsonText.Deserialize(TextAsset.FromResource(LeaderboardBuilder.NamesResource).Text, LeaderboardJson.Default.CardType);
            SavedColumn.Parse(SavedColumn.Write([new Card()]), out _);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The real read at the level's end reports its own faults.
        }
    }

    public static IReadOnlyList<string> ReadList()
    {
        using Stream? stream = typeof(FirstUseCompile).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
        {
            return [];
        }

        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is string line)
        {
            if (line.Length > 0 && line[0] != '#')
            {
                lines.Add(line);
            }
        }

        return lines;
    }

    public static int CompileAll(IReadOnlyList<string> methods)
    {
        var names = new TypeNames();
        int compiled = 0;
        foreach (string entry in methods)
        {
            try
            {
                compiled += Compile(entry, names);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A stale entry, or one whose instantiation the runtime refuses (a broken
                // constraint, a type gone), only loses its head start; the game is unaffected.
            }
        }

        return compiled;
    }

    /// <summary>One entry, "Type[args]:Method[args](parameters)"; returns the number of methods compiled for it.</summary>
    public static int Compile(string entry, TypeNames names)
    {
        int colon = TopLevelIndex(entry, ':', 0);
        if (colon < 0)
        {
            return 0;
        }

        Type? type = names.Resolve(entry[..colon]);
        int open = TopLevelIndex(entry, '(', colon);
        if (type == null || open < 0 || entry[^1] != ')')
        {
            return 0;
        }

        string method = entry[(colon + 1)..open];
        Type[] methodArgs = [];
        int bracket = method.IndexOf('[');
        if (bracket >= 0)
        {
            Type?[] args = names.ResolveList(method[(bracket + 1)..^1]);
            if (Array.IndexOf(args, null) >= 0)
            {
                return 0;
            }

            methodArgs = args!;
            method = method[..bracket];
        }

        int parameters = CountList(entry[(open + 1)..^1]);
        Type definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        RuntimeTypeHandle[] classArgs = type.IsGenericType ? Array.ConvertAll(type.GetGenericArguments(), t => t.TypeHandle) : [];
        IEnumerable<MethodBase> candidates = method == ".ctor"
            ? definition.GetConstructors(Members)
            : definition.GetMethods(Members).Where(m => m.Name == method);
        int compiled = 0;
        foreach (MethodBase m in candidates)
        {
            int generic = m.IsGenericMethodDefinition ? m.GetGenericArguments().Length : 0;
            if (m.IsAbstract || generic != methodArgs.Length || m.GetParameters().Length != parameters)
            {
                continue;
            }

            if (classArgs.Length == 0 && generic == 0)
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle, [.. classArgs, .. methodArgs.Select(t => t.TypeHandle)]);
            }

            compiled++;
        }

        return compiled;
    }

    private static int TopLevelIndex(string s, char c, int from)
    {
        int depth = 0;
        for (int i = from; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == c && depth == 0)
            {
                return i;
            }

            depth += ch == '[' ? 1 : ch == ']' ? -1 : 0;
        }

        return -1;
    }

    private static int CountList(string list)
    {
        if (list.Length == 0)
        {
            return 0;
        }

        int count = 1, depth = 0;
        foreach (char ch in list)
        {
            depth += ch == '[' ? 1 : ch == ']' ? -1 : 0;
            count += ch == ',' && depth == 0 ? 1 : 0;
        }

        return count;
    }

    /// <summary>Type names as the runtime's compiler prints them ("System.Collections.Generic.List`1[int]"), resolved and remembered.</summary>
    public sealed class TypeNames
    {
        private static readonly Dictionary<string, Type> Primitives = new()
        {
            ["bool"] = typeof(bool), ["byte"] = typeof(byte), ["ubyte"] = typeof(byte), ["sbyte"] = typeof(sbyte),
            ["char"] = typeof(char), ["short"] = typeof(short), ["ushort"] = typeof(ushort), ["int"] = typeof(int),
            ["uint"] = typeof(uint), ["long"] = typeof(long), ["ulong"] = typeof(ulong), ["float"] = typeof(float),
            ["double"] = typeof(double), ["nint"] = typeof(nint), ["nuint"] = typeof(nuint),
            // Shared code for every reference type is compiled once, for any of them.
            ["System.__Canon"] = typeof(object),
        };

        private readonly Dictionary<string, Type?> _known = new();

        public Type? Resolve(string name)
        {
            if (Primitives.TryGetValue(name, out Type? primitive))
            {
                return primitive;
            }

            if (_known.TryGetValue(name, out Type? known))
            {
                return known;
            }

            Type? type = name.EndsWith("[]", StringComparison.Ordinal) ? Resolve(name[..^2])?.MakeArrayType() : ResolveGeneric(name);
            _known[name] = type;
            return type;
        }

        public Type?[] ResolveList(string list)
        {
            var parts = new List<Type?>();
            int depth = 0, start = 0;
            for (int i = 0; i <= list.Length; i++)
            {
                if (i == list.Length || (list[i] == ',' && depth == 0))
                {
                    parts.Add(Resolve(list[start..i]));
                    start = i + 1;
                    continue;
                }

                depth += list[i] == '[' ? 1 : list[i] == ']' ? -1 : 0;
            }

            return parts.ToArray();
        }

        private Type? ResolveGeneric(string name)
        {
            int bracket = name.IndexOf('[');
            if (bracket < 0)
            {
                return Find(name);
            }

            Type? definition = Find(name[..bracket]);
            Type?[] args = ResolveList(name[(bracket + 1)..^1]);
            if (definition == null || Array.IndexOf(args, null) >= 0 || definition.GetGenericArguments().Length != args.Length)
            {
                return null;
            }

            return definition.MakeGenericType(args!);
        }

        /// <summary>A type by its full name, in the assemblies loaded so far or one its namespace names.</summary>
        private static Type? Find(string fullName)
        {
            foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (a.GetType(fullName) is Type found)
                {
                    return found;
                }
            }

            for (int dot = fullName.LastIndexOf('.'); dot > 0; dot = fullName.LastIndexOf('.', dot - 1))
            {
                try
                {
                    if (Assembly.Load(fullName[..dot]).GetType(fullName) is Type found)
                    {
                        return found;
                    }
                }
                catch (IOException)
                {
                    // No assembly of that name; try the shorter one.
                }
            }

            return null;
        }
    }
}
