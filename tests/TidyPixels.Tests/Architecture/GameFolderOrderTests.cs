/*
 * Tests that dependencies between the game's folders only point downwards, using two passes that
 * add to one set of violations: reflection over the compiled assembly, then a text scan of the
 * sources. TypeFolders joins them by mapping a type's simple name to the folder of the file
 * declaring it. In the compiled pass, Uses gathers the types each type touches, BodyMembers
 * decodes method bodies for it, and Outermost turns a nested type into the one the map can know. A
 * second test keeps the folder list equal to the directories on disk, since a folder missing from
 * the list would drop out of both passes.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using TidyPixels.Game;

namespace TidyPixels.Tests.Architecture;

/// <summary>
/// The game's folders form one order, each using only the folders below it: a part reports to one
/// above it through a callback the scene wires. The check reads the compiled game, so every type a
/// folder's code really uses counts (signatures, fields, locals and every call and field access in
/// method bodies, lambdas included). Constants and enum values leave no trace in compiled code, so
/// the sources are read too, for names written as <c>Type.Member</c>.
/// </summary>
public partial class GameFolderOrderTests
{
    /// <summary>The folders from the top down; docs/DEVELOPING.md's section on the code gives the same order.</summary>
    private static readonly string[] Order =
    {
        "scenes", "controls", "ui", "analytics", "flow", "tube", "level", "camera", "feedback", "motion",
    };

    [Fact]
    public void No_game_folder_uses_a_folder_above_it()
    {
        var folderOf = TypeFolders();
        var game = typeof(GameManager).Assembly;
        // A set, because the same pair of types can turn up through several nested types; sorting
        // keeps the failure message stable.
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in game.GetTypes())
        {
            // Lambda closures and iterator state machines compile to nested types, so their code
            // is charged to the type that encloses them.
            var user = Outermost(type);
            if (!folderOf.TryGetValue(user.Name, out var from))
                continue;
            foreach (var used in Uses(type))
            {
                var outer = Outermost(used);
                if (outer.Assembly != game || !folderOf.TryGetValue(outer.Name, out var to))
                    continue;
                // A smaller index means a higher folder. Code in "level" (6) using "ui" (2) is a
                // violation as 2 < 6; the reverse is allowed, and so is use within one folder.
                if (Array.IndexOf(Order, to) < Array.IndexOf(Order, from))
                    violations.Add($"{from}/{user.Name} uses {to}/{outer.Name}");
            }
        }
        foreach (var file in Directory.EnumerateFiles(GameSources(), "*.cs", SearchOption.AllDirectories))
        {
            // Only the immediate parent directory counts, so files at the project root or in build
            // output match no listed folder and are skipped.
            string from = Path.GetFileName(Path.GetDirectoryName(file)!);
            if (Array.IndexOf(Order, from) < 0)
                continue;
            // A type named only in a comment or a string is no dependency. The space left behind
            // keeps the tokens on either side from joining.
            string code = CommentOrString().Replace(File.ReadAllText(file), " ");
            foreach (Match m in QualifiedName().Matches(code))
            {
                if (folderOf.TryGetValue(m.Groups[1].Value, out var to) && Array.IndexOf(Order, to) < Array.IndexOf(Order, from))
                    violations.Add($"{from}/{Path.GetFileName(file)} names {to}/{m.Groups[1].Value}");
            }
        }
        Assert.True(violations.Count == 0, "folders reaching above themselves:\n" + string.Join("\n", violations));
    }

    /// <summary>
    /// The leftmost match wins, so slashes inside a string go with the string instead of starting a
    /// comment, and a quoted '"' doesn't open a string. Singleline lets a block comment span lines.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();

    // A type's name followed by a member: not itself a member of something else (x.Name.Member).
    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)\s*\.\s*[A-Za-z_]")]
    private static partial Regex QualifiedName();

    [Fact]
    public void Every_game_folder_has_its_place_in_the_order()
    {
        var folders = Directory.GetDirectories(GameSources())
            .Select(Path.GetFileName)
            .Where(f => f is not ("bin" or "obj"))
            .Order(StringComparer.Ordinal);
        // Fails both ways: for a directory without a place in the order and for a listed name
        // without a directory.
        Assert.Equal(Order.Order(StringComparer.Ordinal), folders);
    }

    /// <summary>The folder of every type the game's sources declare at the top level of a file.</summary>
    internal static Dictionary<string, string> TypeFolders()
    {
        var folderOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(GameSources(), "*.cs", SearchOption.AllDirectories))
        {
            string folder = Path.GetFileName(Path.GetDirectoryName(file)!);
            if (Array.IndexOf(Order, folder) < 0)
                continue;
            foreach (Match m in TopLevelType().Matches(File.ReadAllText(file)))
                folderOf[m.Groups[1].Value] = folder;
        }
        // Guards against an empty pass: if the pattern or the path stopped matching, the map would
        // be empty and no violation could be found.
        Assert.Contains("GameManager", (IDictionary<string, string>)folderOf);
        return folderOf;
    }

    /// <summary>
    /// The match is anchored at column 0, so indented, nested declarations are left out; Outermost
    /// covers those.
    /// </summary>
    [GeneratedRegex(@"^(?:public |internal )?(?:(?:sealed|static|abstract|partial|readonly) )*(?:class|struct|enum|interface|record(?: struct| class)?) (\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    private static string GameSources()
    {
        // Tests run from a build output folder, so the search climbs until a parent holds the
        // sources.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "TidyPixels.Game");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/TidyPixels.Game not found above " + AppContext.BaseDirectory);
    }

    internal static Type Outermost(Type t)
    {
        while (t.DeclaringType is not null)
            t = t.DeclaringType;
        return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type's own turn.
    /// </summary>
    internal const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type <paramref name="type"/>'s own declaration and code use.</summary>
    private static IEnumerable<Type> Uses(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            // The set also ends the recursion when a type is reached again through its own generic
            // arguments.
            if (t is null || !found.Add(t))
                return;
            // Unwraps arrays, by-refs and pointers: List<Look>[] adds itself, then List<Look>,
            // List<> and Look.
            if (t.HasElementType)
                Add(t.GetElementType());
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments())
                    Add(a);
            }
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
            Add(i);
        foreach (var f in type.GetFields(Declared))
            Add(f.FieldType);
        foreach (var p in type.GetProperties(Declared))
            Add(p.PropertyType);
        // Static constructors are included, so static field initializers are read too.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi)
                Add(mi.ReturnType);
            foreach (var p in m.GetParameters())
                Add(p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and interface methods without a default have no body.
            if (body is null)
                continue;
            foreach (var local in body.LocalVariables)
                Add(local.LocalType);
            foreach (var member in BodyMembers(type, m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                switch (member)
                {
                    case Type t:
                        Add(t);
                        break;
                    case FieldInfo f:
                        Add(f.DeclaringType);
                        Add(f.FieldType);
                        break;
                    case MethodBase called:
                        Add(called.DeclaringType);
                        // Constructors also arrive here, and GetGenericArguments throws for them;
                        // this test keeps them out.
                        if (called.IsGenericMethod)
                        {
                            foreach (var a in called.GetGenericArguments())
                                Add(a);
                        }
                        break;
                }
            }
        }
        return found;
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types, fields and methods a method body names, read from its IL.</summary>
    internal static IEnumerable<MemberInfo> BodyMembers(Type type, MethodBase method, byte[] il)
    {
        // Tokens inside generic code may refer to type parameters, which ResolveMember needs these
        // arguments to resolve.
        var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE starts a two-byte opcode: FE 01 (ceq) becomes 0xFE01, or -511 as a short, the
            // form OpCode.Value uses.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            // Each case must advance by the operand's exact size; one byte off and operands would
            // be read as opcodes.
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    yield return type.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs)!;
                    i += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count, then that many four-byte targets: three targets take
                    // 4 + 12 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default:
                    // The remaining kinds, such as long branches, int and float constants and
                    // string tokens, take four bytes.
                    i += 4;
                    break;
            }
        }
    }
}
