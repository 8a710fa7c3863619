using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game.match;

namespace Tarnwick.Game.scenes;

/// <summary>The play scene's canvas: the score read-out and the plain level-end panels.</summary>
public static class PlayGameUi
{
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(World world, GameMaster master)
    {
        var canvas = UiKit.Canvas(world, "Canvas", 0);

        var info = UiKit.Image(world, "InfoPanel", canvas, Top, new Vector2(0, 170), new Vector2(700, 220), UiKit.PanelColor.WithAlpha(0.55f), "panel");
        info.RaycastTarget = false;
        master.levelText = UiKit.Label(world, "Level", info.GameObject, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(660, 50), "", 40, bold: true);
        master.scoreText = UiKit.Label(world, "Score", info.GameObject, new Vector2(0.25f, 0.6f), Vector2.Zero, new Vector2(320, 50), "", 34);
        master.livesText = UiKit.Label(world, "Lives", info.GameObject, new Vector2(0.75f, 0.6f), Vector2.Zero, new Vector2(320, 50), "", 34);

        master.gameOver = EndPanel(world, canvas, "GameOver", "Game Over", "Restart", master.Restart);
        master.levelComplete = EndPanel(world, canvas, "LevelComplete", "Level Complete", "Next", master.NextLevel);
    }

    private static GameObject EndPanel(World world, GameObject canvas, string name, string title, string caption, Action action)
    {
        var root = world.CreateObject(name, canvas);
        root.AddBehaviour<RectTransform>().Stretch();
        UiKit.Fill(world, "Backdrop", root, UiKit.Backdrop);
        var panel = UiKit.Image(world, "Panel", root, Middle, Vector2.Zero, new Vector2(560, 380), UiKit.PanelColor, "panel");
        UiKit.Label(world, "Title", panel.GameObject, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(520, 80), title, 56, bold: true);
        UiKit.Button(world, caption, panel.GameObject, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(300, 96), caption, action);
        root.SetActive(false);
        return root;
    }
}
