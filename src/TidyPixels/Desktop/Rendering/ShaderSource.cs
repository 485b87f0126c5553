using System.Text;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// The GL shaders kept as .glsl files inside the program. A line <c>#include "name.glsl"</c> is
/// replaced by that file (shared lighting), once, before the source is compiled.
/// </summary>
internal static class ShaderSource
{
    private const string IncludePrefix = "#include \"";

    /// <summary>Compiles the vertex and fragment shader of those file names (for example "lit.frag.glsl").</summary>
    public static RL.Shader Load(string vertexFile, string fragmentFile) =>
        LoadShaderFromMemory(Read(vertexFile), Read(fragmentFile));

    /// <summary>The same, with <c>#define</c> <paramref name="define"/> (when given) at the top of the fragment shader.</summary>
    public static RL.Shader Load(string vertexFile, string fragmentFile, string? define)
    {
        var fragment = Read(fragmentFile);
        if (define is not null)
        {
            int line = fragment.IndexOf('\n') + 1;
            fragment = fragment[..line] + "#define " + define + "\n" + fragment[line..];
        }
        return LoadShaderFromMemory(Read(vertexFile), fragment);
    }

    /// <summary>The text of a shader file with its includes filled in; a missing file is a build fault and throws.</summary>
    public static string Read(string file)
    {
        var text = ReadResource(file);
        var result = new StringBuilder(text.Length);
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.StartsWith(IncludePrefix, StringComparison.Ordinal) && trimmed.EndsWith('"'))
                result.Append(ReadResource(trimmed[IncludePrefix.Length..^1])).Append('\n');
            else
                result.Append(line).Append('\n');
        }
        return result.ToString();
    }

    private static string ReadResource(string file)
    {
        var name = "shaders/" + file;
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"{name}: no such shader in the program");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
