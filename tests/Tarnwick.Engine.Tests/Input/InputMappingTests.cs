/*
 * Follows input from a scripted source through mapping and grabbing to the behaviours that read
 * it. In a world's frame the source is sampled into the snapshot, the mapping may add keys, a
 * grabbing screen may take the input away, and then Start and Update see what is left. Two tests
 * run that path through a World; the other two drive an InputSnapshot directly. Scripted presses
 * last one frame, while holds and the stick stay in the source until changed.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.Tests.Input;

/// <summary>The gamepad's part of the snapshot, the scripted pad, and the mapping step of the frame.</summary>
public class InputMappingTests
{
    /// <summary>Types Enter for every press of A; writes what it saw.</summary>
    private sealed class EnterOnA(List<string> calls) : IInputMapping
    {
        public void Map(InputSnapshot snapshot, float unscaledDelta)
        {
            // Invariant formatting keeps the decimal point whatever the machine's culture, as the
            // test compares the text exactly.
            calls.Add(FormattableString.Invariant($"map {unscaledDelta:0.00}"));
            if (snapshot.PadDown(PadButton.A)) snapshot.SetMappedKeyDown(Key.Enter);
        }
    }

    [Fact]
    public void The_mapping_runs_after_sampling_and_its_keys_are_seen_by_the_frames_first_start_and_update()
    {
        var input = new ScriptedInput();
        var world = new World(new WorldOptions { Input = input });
        var calls = new List<string>();
        world.InputMapping = new EnterOnA(calls);
        var probe = world.AddProbe("P", calls);
        probe.OnStart = p => calls.Add($"start sees Enter: {p.World.Input.KeyDown(Key.Enter)}");
        probe.OnUpdate = p => calls.Add($"update sees Enter: {p.World.Input.KeyDown(Key.Enter)}");
        calls.Clear();

        input.PressPad(PadButton.A);
        // The two steps differ so that the map lines show which frame they belong to. The second
        // has no new press, so Enter must be gone again.
        world.Tick(0.25f);
        world.Tick(0.5f);

        Assert.Equal([
            "map 0.25", "P.Start", "start sees Enter: True", "P.Update", "update sees Enter: True",
            "map 0.50", "P.Update", "update sees Enter: False",
        ], calls);
    }

    [Fact]
    public void A_scripted_pad_press_lasts_one_frame_a_hold_is_down_once_then_held_until_released_and_the_stick_stays_put()
    {
        var input = new ScriptedInput();
        var snapshot = new InputSnapshot();
        // Clear comes first so that keys and buttons of the last frame do not linger; what is held
        // comes back from the source with Sample.
        void Frame() { snapshot.Clear(); input.Sample(snapshot); }

        Frame();
        Assert.False(snapshot.PadConnected);

        // No call connects the pad: using it is enough, as the next frame shows.
        input.PressPad(PadButton.A);
        input.HoldPad(PadButton.B);
        input.MoveStick(new Vector2(0.2f, -0.9f));
        Frame();
        Assert.True(snapshot.PadConnected);
        Assert.True(snapshot.PadDown(PadButton.A) && snapshot.PadHeld(PadButton.A));
        Assert.True(snapshot.PadDown(PadButton.B) && snapshot.PadHeld(PadButton.B));

        input.HoldPad(PadButton.B); // already held: no second press
        Frame();
        Assert.False(snapshot.PadHeld(PadButton.A));
        Assert.False(snapshot.PadDown(PadButton.B));
        Assert.True(snapshot.PadHeld(PadButton.B));
        Assert.Equal(new Vector2(0.2f, -0.9f), snapshot.PadStick);

        // Letting go of the last button does not disconnect the pad; that takes DisconnectPad,
        // which also brings the stick back to zero.
        input.ReleasePad(PadButton.B);
        Frame();
        Assert.False(snapshot.PadHeld(PadButton.B));
        Assert.True(snapshot.PadConnected);

        input.DisconnectPad();
        Frame();
        Assert.False(snapshot.PadConnected);
        Assert.Equal(Vector2.Zero, snapshot.PadStick);
    }

    [Fact]
    public void A_key_from_the_keyboard_is_typed_one_made_from_the_pad_is_down_but_not_typed_and_both_are_gone_next_frame()
    {
        var snapshot = new InputSnapshot();
        snapshot.SetKeyDown(Key.D1);
        // Mapped keys count as down and held but not as typed, so a button turned into a digit
        // does not enter text.
        snapshot.SetMappedKeyDown(Key.D3);

        Assert.True(snapshot.KeyDown(Key.D1) && snapshot.KeyTyped(Key.D1));
        Assert.True(snapshot.KeyDown(Key.D3) && snapshot.KeyHeld(Key.D3));
        Assert.False(snapshot.KeyTyped(Key.D3));

        snapshot.Clear();
        Assert.False(snapshot.KeyDown(Key.D1) || snapshot.KeyTyped(Key.D1) || snapshot.KeyDown(Key.D3) || snapshot.AnyKey);
    }

    /// <summary>Takes the frame's input while <see cref="On"/>, keeping it in <see cref="Taken"/>.</summary>
    private sealed class Overlay : IInputGrab
    {
        public bool On;
        public InputSnapshot Taken { get; } = new();
        public bool Grabbing => On;
        /// <summary>
        /// Moves the input instead of copying it, so the world's snapshot loses what Taken
        /// receives. Pointer and function keys stay behind.
        /// </summary>
        public void Grab(InputSnapshot snapshot) => snapshot.MoveTo(Taken);
    }

    [Fact]
    public void A_grabbing_screen_takes_the_mapped_keys_pad_and_touches_before_any_update_and_leaves_the_pointer_and_function_keys()
    {
        var input = new ScriptedInput();
        var world = new World(new WorldOptions { Input = input });
        var calls = new List<string>();
        world.InputMapping = new EnterOnA(calls);
        var overlay = new Overlay { On = true };
        world.InputGrab = overlay;
        var seen = new List<string>();
        var probe = world.AddProbe("P", calls);
        probe.OnUpdate = p =>
        {
            var i = p.World.Input;
            seen.Add($"Enter {i.KeyDown(Key.Enter)}, A {i.PadDown(PadButton.A)}, Left {i.KeyDown(Key.Left)}, F11 {i.KeyDown(Key.F11)}, touches {i.Touches.Count}, pointer down {i.Pointer.Down}");
        };

        input.PressPad(PadButton.A);
        input.PressKey(Key.Left);
        input.PressKey(Key.F11);
        input.AddTouch(new Touch(1, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began));
        input.PointerDown(new Vector2(10, 10));
        world.Tick(0.25f);

        Assert.Equal("Enter False, A False, Left False, F11 True, touches 0, pointer down True", seen[^1]);
        // Enter exists only through the mapping, so finding it here proves that mapping runs
        // before the grab. Left arrives with its typed mark intact.
        Assert.True(overlay.Taken.KeyDown(Key.Enter) && overlay.Taken.KeyTyped(Key.Left) && overlay.Taken.PadDown(PadButton.A));
        Assert.False(overlay.Taken.KeyDown(Key.F11));
        Assert.Single(overlay.Taken.Touches);

        // Let go, the next frame's input is the game's again.
        overlay.On = false;
        input.PressKey(Key.Left);
        world.Tick(0.25f);
        // Only Left was pressed again. The A press, F11 and the touch belonged to the frame before
        // and must not return when the grab ends.
        Assert.Equal("Enter False, A False, Left True, F11 False, touches 0, pointer down False", seen[^1]);
    }
}
