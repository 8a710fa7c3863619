namespace Tarnwick.Game.match;

// The stored endless run lands here until it is built: storing and restoring it do nothing yet.
public sealed partial class GameMaster
{
    /// <summary>Restores the stored endless run. Does nothing yet.</summary>
    public void LoadData() { }

    /// <summary>Stores the endless run mid-level (the pause panel opens). Does nothing yet.</summary>
    public void SaveData() { }

    /// <summary>Stores the endless run at the start of the next level. Does nothing yet.</summary>
    public void SaveDataWhenLevelComplate() { }

    /// <summary>Erases the stored endless run. Does nothing yet.</summary>
    public void ClearData() { }
}
