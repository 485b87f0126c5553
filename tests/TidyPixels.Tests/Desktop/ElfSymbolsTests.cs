using TidyPixels.Desktop;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Desktop;

public sealed class ElfSymbolsTests
{
    private static readonly HashSet<string> Wanted = new() { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };

    private static string Raylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_names_the_window_layers_functions_it_keeps_to_itself()
    {
        var found = ElfSymbols.Find(Raylib, Wanted);
        // Both sides are sorted because sets and dictionaries promise no order; a missing name
        // fails, and so does an extra one.
        Assert.Equal(Wanted.Order(), found.Keys.Order());
        Assert.All(found.Values, address => Assert.NotEqual(0UL, address));
    }

    // What the start-up may meet in place of the library: each gives nothing, and nothing is thrown.
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("header only")]
    [InlineData("cut short")]
    public void A_file_that_is_not_a_whole_ELF_library_gives_no_symbols(string kind)
    {
        using var folder = new TempFolder();
        string path = folder.File("lib.so");
        var real = File.ReadAllBytes(Raylib);
        // An ELF64 header is 64 bytes long, so that case holds a valid start and nothing it points
        // to. Null means no file is written at all.
        byte[]? bytes = kind switch
        {
            "missing" => null,
            "empty" => Array.Empty<byte>(),
            "text" => "INPUT(libraylib.so.5)\n"u8.ToArray(),
            "header only" => real[..64],
            _ => real[..(real.Length / 2)],
        };
        if (bytes is not null)
            File.WriteAllBytes(path, bytes);
        Assert.Empty(ElfSymbols.Find(path, Wanted));
    }
}
