namespace Tarnwick.Game.match;

// Calls the board makes into parts of the match that come later: the stored run, the
// in-game notices and the level end. Each lands here until its behaviour exists.
public sealed partial class GameMaster
{
    /// <summary>Number of the last new-enemy notice asked for, -1 for none (the notice dialog reads it).</summary>
    public int lastBewardAsked = -1;

    /// <summary>Times the level-complete flow was asked for in this scene.</summary>
    public int levelCompleteRequests;

    /// <summary>Restores the stored endless run. Does nothing yet: continuing a stored run is not built.</summary>
    public void LoadData() { }

    /// <summary>Opens the new-enemy notice. Records the request; the notice dialog itself is not built yet.</summary>
    public void ShowBeward(int id) => lastBewardAsked = id;

    /// <summary>Opens the treasure-hunt welcome. Does nothing yet: the treasure hunt is not built.</summary>
    public void ShowMiniGameWelcome() { }

    /// <summary>Opens the level-complete panel. Counts the request; the panel with its coins and stars is not built yet.</summary>
    public void ShowLevelComplete() => levelCompleteRequests++;
}
