using System.Reflection;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Architecture;

/// <summary>
/// The interface holds its widgets by reference: each panel's builder hands over what it made, so no
/// code of the scene builders or the interface reaches a widget by its place among its siblings (which
/// breaks silently when a panel gains a child) or by its name (which breaks when it is renamed).
/// The compiled game is read, lambdas and local functions included.
/// </summary>
public class InterfaceReferenceTests
{
    private static readonly string[] Folders = { "scenes", "ui" };

    private static readonly MethodBase[] ByPlaceOrName =
    {
        typeof(Transform).GetMethod(nameof(Transform.GetChild))!,
        typeof(Platform.Engine).GetMethod(nameof(Platform.Engine.Find))!,
    };

    [Fact]
    public void No_scene_builder_or_interface_code_finds_a_widget_by_its_place_or_its_name()
    {
        var folderOf = GameFolderOrderTests.TypeFolders();
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(UI).Assembly.GetTypes())
        {
            var outer = GameFolderOrderTests.Outermost(type);
            if (!folderOf.TryGetValue(outer.Name, out var folder) || Array.IndexOf(Folders, folder) < 0)
                continue;
            foreach (var m in type.GetMethods(GameFolderOrderTests.Declared).Cast<MethodBase>().Concat(type.GetConstructors(GameFolderOrderTests.Declared)))
            {
                if (m.GetMethodBody()?.GetILAsByteArray() is not { } il)
                    continue;
                foreach (var member in GameFolderOrderTests.BodyMembers(type, m, il))
                {
                    if (member is MethodBase called && Array.IndexOf(ByPlaceOrName, called) >= 0)
                        violations.Add($"{folder}/{outer.Name} calls {called.DeclaringType!.Name}.{called.Name}");
                }
            }
        }
        Assert.True(violations.Count == 0, "widgets found by place or name:\n" + string.Join("\n", violations));
    }
}
