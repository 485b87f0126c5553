using System.Reflection;
using System.Runtime.CompilerServices;
using TidyPixels.Game;

namespace TidyPixels.Tests.Architecture;

public class GameStaticStateTests
{
    [Fact]
    public void The_game_keeps_no_state_in_static_fields()
    {
        // Allowed: constants, and read-only fields set once (colours, caches of texts and pictures that
        // are the same for every game). Nothing per thread: what is reused lives with its engine.
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.DeclaringType?.IsDefined(typeof(CompilerGeneratedAttribute)) == true)
                continue;
            foreach (var f in type.GetFields(statics))
            {
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)))
                    continue;
                bool perThread = f.IsDefined(typeof(ThreadStaticAttribute));
                if (perThread || !(f.IsLiteral || f.IsInitOnly))
                    found.Add($"{type.FullName}.{f.Name}");
            }
        }
        Assert.Empty(found);
    }
}
