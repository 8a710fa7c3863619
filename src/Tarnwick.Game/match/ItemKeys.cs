using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.match;

/// <summary>
/// Desktop keys for the items and the sound switches: 1 undo, 2 escape, 3 range combat,
/// 4 super cannon, 5 tetra cannon; Backspace and Ctrl+Z undo; T escape; M music, Shift+M sound.
/// A key presses the item's button, so its click and every refusal apply as with the mouse.
/// </summary>
public sealed class ItemKeys : Behaviour
{
    public UIButton? undo, escape, rangeCombat, superCannon, tetraCannon;

    public const string MusicOnNote = "Music on", MusicOffNote = "Music off";
    public const string SoundOnNote = "Sound effects on", SoundOffNote = "Sound effects off";

    protected override void Update()
    {
        var input = World.Input;
        bool ctrl = input.ControlHeld;
        bool alt = input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt);
        // Under an open dialog the items are out of reach, as they are for the mouse; M still works.
        if (!ctrl && !alt) SoundKeys(input);
        if (GameMaster.instance is { AnyDialogOpen: true }) return;
        if (input.KeyDown(Key.Z) && ctrl) Press(undo);
        if (ctrl || alt) return;

        if (input.KeyDown(Key.D1) || input.KeyDown(Key.Backspace)) Press(undo);
        else if (input.KeyDown(Key.D2) || input.KeyDown(Key.T)) Press(escape);
        else if (input.KeyDown(Key.D3)) Press(rangeCombat);
        else if (input.KeyDown(Key.D4)) Press(superCannon);
        else if (input.KeyDown(Key.D5)) Press(tetraCannon);
    }

    private void SoundKeys(InputSnapshot input)
    {
        if (input.KeyDown(Key.M) && SoundManager.instance is { } sound)
        {
            // A key has no switch to look at: a short note says what it did.
            if (input.ShiftHeld)
            {
                sound.OnOffSound();
                World.Toasts.Show(sound.volumeSound > 0 ? SoundOnNote : SoundOffNote);
            }
            else
            {
                sound.OnOffMusic();
                World.Toasts.Show(sound.volumeMusic > 0 ? MusicOnNote : MusicOffNote);
            }
        }
    }

    private static void Press(UIButton? button) => button?.Submit();
}
