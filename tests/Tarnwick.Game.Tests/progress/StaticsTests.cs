using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.progress;

/// <summary>A new world is a new process to the game: no static of the game keeps anything from a world before it.</summary>
public class StaticsTests
{
    [Fact]
    public void A_new_world_puts_every_static_of_the_game_back_as_a_fresh_process_has_it()
    {
        _ = new GameHarness(seed: 3);
        var fresh = Snapshot();

        // Play: a level in level mode, random play through lost ships and level ends, then an endless run.
        RandomPlayer.PlaySeed(seed: 2, frames: 1500);
        var endless = new GameHarness(seed: 5).StartFresh();
        new RandomPlayer(endless, 5).Play(900);
        _ = new GameHarness(seed: 3);
        var again = Snapshot();

        var kept = fresh.Keys.Where(k => fresh[k] != again[k]).Select(k => $"{k}: {fresh[k]} -> {again[k]}").ToList();
        Assert.True(kept.Count == 0, "statics that kept a value from the world before: " + string.Join("; ", kept));
        Assert.Contains(fresh.Keys, k => k.EndsWith("StaticStrings.CURRENTLEVEL", StringComparison.Ordinal));
    }

    /// <summary>Every static field of the game assembly (constants and the compiler's own caches aside), written out.</summary>
    private static Dictionary<string, string> Snapshot()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in typeof(TarnwickGame).Assembly.GetTypes())
        {
            if (IsCompilerMade(type) || type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                all[$"{type.FullName}.{field.Name}"] = Describe(field.GetValue(null));
            }
        }
        return all;
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        IFormattable f when value.GetType().IsPrimitive || value.GetType().IsEnum => f.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IEnumerable e when value is Array or ICollection => "[" + string.Join(", ", e.Cast<object?>().Select(Describe)) + "]",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => $"{value.GetType().Name}#{RuntimeHelpers.GetHashCode(value)}",
    };
}
