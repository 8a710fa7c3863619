using System.Reflection;
using System.Runtime.CompilerServices;
using Tarnwick.Game;
using Tarnwick.Game.progress;

namespace Tarnwick.Bench;

/// <summary>
/// Every static field of the game assembly that a world can change: the run values and the
/// single-instance fields. Two worlds can live in one process only one at a time; a snapshot of
/// these fields taken while one is current puts it back as current later.
/// </summary>
public sealed class GameStatics
{
    private static readonly FieldInfo[] Fields = typeof(TarnwickGame).Assembly.GetTypes()
        .Where(t => !t.ContainsGenericParameters && t.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .ToArray();

    private readonly object?[] values = new object?[Fields.Length];

    private GameStatics() { }

    /// <summary>The fields as they stand now.</summary>
    public static GameStatics Capture()
    {
        var s = new GameStatics();
        for (int i = 0; i < Fields.Length; i++) s.values[i] = Fields[i].GetValue(null);
        return s;
    }

    /// <summary>Puts every field back as captured.</summary>
    public void Restore()
    {
        for (int i = 0; i < Fields.Length; i++) Fields[i].SetValue(null, values[i]);
    }

    /// <summary>
    /// Makes the captured world current for its objects (board, match controller, sound player and
    /// the like) while the run values stay as they are now: a copy of the board plays by the run
    /// it was copied from (its items, lives and level).
    /// </summary>
    public void RestoreInstancesOnly()
    {
        for (int i = 0; i < Fields.Length; i++)
            if (Fields[i].DeclaringType != typeof(StaticStrings)) Fields[i].SetValue(null, values[i]);
    }

    /// <summary>Puts back the run values alone (items, lives, level, kills) as captured.</summary>
    public void RestoreRunValues()
    {
        for (int i = 0; i < Fields.Length; i++)
            if (Fields[i].DeclaringType == typeof(StaticStrings)) Fields[i].SetValue(null, values[i]);
    }
}
