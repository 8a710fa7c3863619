using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;
using Tarnwick.Game.scenes;

namespace Tarnwick.Game.services;

/// <summary>
/// One of the local play-games service's two screens (the leaderboards, the achievements), a
/// dialog of the menu: filled from the records each time it opens, closed by its button or the back key.
/// </summary>
public sealed class PlayGamesScreen : Behaviour
{
    public const string LeaderboardsName = "Leaderboards";
    public const string AchievementsName = "Achievements";

    /// <summary>The panel's own dialog toggle.</summary>
    public Dialog? dialog;

    /// <summary>Where the table goes; made anew at every opening.</summary>
    public GameObject? content;

    /// <summary>Makes the table's rows from the records.</summary>
    public Func<PlayGamesRecords, Widget>? table;

    public bool IsOpen => dialog?.IsOpen == true;

    /// <summary>Opens the screen named <paramref name="name"/> of the running scene with the records; without one (a scene with none), the log says so.</summary>
    public static void Open(World world, string name, PlayGamesRecords records)
    {
        foreach (var screen in All(world))
        {
            if (screen.GameObject.Name != name) continue;
            screen.Show(records);
            return;
        }
        world.Log.Info($"play games: no {name} screen in this scene");
    }

    /// <summary>Closes whichever screen is open; false when none was (the back key then goes on to the next thing).</summary>
    public static bool CloseOpen(World world)
    {
        foreach (var screen in All(world))
        {
            if (!screen.IsOpen) continue;
            screen.Close();
            return true;
        }
        return false;
    }

    private static List<PlayGamesScreen> All(World world)
    {
        var screens = new List<PlayGamesScreen>(2);
        world.FindObjectsOfType(screens, includeInactive: true);
        return screens;
    }

    public void Show(PlayGamesRecords records)
    {
        if (content is not null && table is not null)
        {
            foreach (var old in content.Children.ToList()) World.Destroy(old);
            table(records).Build(World, content);
        }
        if (IsOpen) return;
        dialog?.Open();
        World.Log.Info($"The {GameObject.Name} screen opens.");
    }

    /// <summary>The close button and the back key.</summary>
    public void Close()
    {
        SoundManager.instance?.clickedSound();
        if (IsOpen) dialog?.Close();
    }
}
