/*
 * Registers a builder for the main menu scene that puts up a sea backdrop, a page with one button,
 * a key listener and the loader. The button and the listener both end in the same Play method,
 * which sets the static game state and then asks the loader for the play scene. Play finds the
 * sound player and the loader through their static instances and skips whichever is null.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The "MainMenu" scene until it is built: a plain page that says so and sails back into the
/// endless run (continuing a stored one).
/// </summary>
public static class MenuStandInScenes
{
    public static void Register(World world) => world.Scenes.Register(SceneNames.MainMenu, Build);

    private static void Build(World world)
    {
        world.Camera.CanvasCenter = new Vector2(360, 640);
        var canvas = UiKit.Canvas(world, "MainMenu", 0);
        new Picture("Sea") { Fill = true, Color = Color.FromBytes(18, 70, 112), TakesPointer = true }.Build(world, canvas);
        new Panel("Page")
        {
            Size = new(620, 640),
            Children =
            {
                new Label("Title") { Text = "Tarnwick", FontSize = 72, Bold = true, Anchor = Anchors.Top, Offset = new(0, 90), Size = new(560, 100) },
                new Label("Text")
                {
                    Text = "The main menu comes in a later version of the game.",
                    FontSize = 34, Wrap = true, Offset = new(0, -20), Size = new(540, 140),
                },
                new TextButton("Play")
                {
                    Caption = "Play",
                    OnClick = () => Play(world),
                    Anchor = Anchors.Bottom,
                    Offset = new(0, -100),
                    Size = new(360, 100),
                },
            },
        }.Build(world, canvas);
        var keys = UiKit.Canvas(world, "Keys", 1);
        keys.AddBehaviour<PlayKey>().Play = () => Play(world);
        // Play changes scene through LoadingScreen.instance, so with no loader a press would still
        // set the mode but open nothing.
        LoadingUi.Build(world);
    }

    private static void Play(World world)
    {
        SoundManager.instance?.clickedSound();
        // Static, so it outlives this scene's objects; set before the scene change is requested.
        StaticStrings.EndlessMode = true;
        StaticStrings.RESET(world.Store);
        LoadingScreen.instance?.OpenLevel(3f, SceneNames.PlayGame);
    }

    /// <summary>Enter or Space presses Play, as on a dialog.</summary>
    private sealed class PlayKey : Behaviour
    {
        public Action? Play;

        protected override void Update()
        {
            // Both keys going down in one frame still give a single call, and an unassigned Play
            // is ignored.
            if (World.Input.KeyDown(Key.Enter) || World.Input.KeyDown(Key.Space)) Play?.Invoke();
        }
    }
}
