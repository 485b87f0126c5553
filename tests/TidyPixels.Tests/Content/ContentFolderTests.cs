using TidyPixels.Platform;

namespace TidyPixels.Tests.Content;

public class ContentFolderTests
{
    // Where a build puts the program (the first folder) and where its content is, under one root.
    [Theory]
    [InlineData("game", "game/content")] // a release folder or bin/Debug: content beside the program
    [InlineData("Tidy Pixels.app/Contents/MacOS", "Tidy Pixels.app/Contents/Resources/content")] // a macOS bundle
    [InlineData("src/TidyPixels/bin/Debug/net10.0", "content")] // a source checkout, content copied nowhere
    public void Content_folder_is_found_from_where_the_program_is(string program, string content)
    {
        using var root = new TempFolder();
        Directory.CreateDirectory(Path.Combine(root.Path, program));
        Directory.CreateDirectory(Path.Combine(root.Path, content, "Levels"));
        Assert.Equal(Path.Combine(root.Path, content), FileResources.FindContentFolder(Path.Combine(root.Path, program)));
    }
}
