namespace Tarnwick.Game.scenes;

/// <summary>The game's scenes by name.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string LevelSelect = "LevelSelect";
    public const string PlayGame = "PlayGame";
}
