using System.Numerics;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Input;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.Tests.frontend;

/// <summary>The gamepad's buttons, stick and d-pad as the game's keys, frame by frame at 60 frames a second.</summary>
public class GamepadKeysTests
{
    private const float Frame = 1f / 60f;

    private readonly ScriptedInput pad = new();
    private readonly InputSnapshot input = new();
    private readonly MemoryLogSink log = new(16);
    private readonly GamepadKeys keys;

    public GamepadKeysTests() => keys = new GamepadKeys(new Log(log));

    /// <summary>One frame: the pad sampled, then mapped.</summary>
    private InputSnapshot Step()
    {
        input.Clear();
        pad.Sample(input);
        keys.Map(input, Frame);
        return input;
    }

    /// <summary>The keys that went down this frame, by name, in the order of the key list ("-" for none).</summary>
    private static string Down(InputSnapshot input) => Names(input.KeyDown);

    private static string Held(InputSnapshot input) => Names(input.KeyHeld);

    private static string Names(Func<Key, bool> which)
    {
        var names = Enumerable.Range(1, (int)Key.Count - 1).Select(k => (Key)k).Where(which).Select(k => k.ToString()).ToList();
        return names.Count == 0 ? "-" : string.Join(" ", names);
    }

    [Theory]
    [InlineData(PadButton.A, "Space Enter")]
    [InlineData(PadButton.B, "Escape")]
    [InlineData(PadButton.X, "D1")]
    [InlineData(PadButton.Y, "D2")]
    [InlineData(PadButton.LeftShoulder, "D3")]
    [InlineData(PadButton.RightShoulder, "D4")]
    [InlineData(PadButton.RightTrigger, "D5")]
    [InlineData(PadButton.Start, "P")]
    [InlineData(PadButton.LeftTrigger, "-")]
    [InlineData(PadButton.Select, "-")]
    public void A_button_types_its_keys_once_holds_them_while_held_and_lets_go_with_it(PadButton button, string expected)
    {
        Step();
        pad.HoldPad(button);

        var pressed = Step();
        Assert.Equal(Sorted(expected), Sorted(Down(pressed)));
        Assert.All(expected.Split(' ').Where(k => k != "-"), k => Assert.False(pressed.KeyTyped(Enum.Parse<Key>(k))));

        for (int i = 0; i < 30; i++)
        {
            var held = Step();
            Assert.Equal("-", Down(held));
            Assert.Equal(Sorted(expected), Sorted(Held(held)));
        }

        pad.ReleasePad(button);
        Assert.Equal("-", Held(Step()));
    }

    private static string Sorted(string names) => string.Join(" ", names.Split(' ').Order(StringComparer.Ordinal));

    /// <summary>A stick leaning <paramref name="lean"/> of its throw at <paramref name="degrees"/> clockwise from up.</summary>
    private static Vector2 Stick(double degrees, double lean)
    {
        double r = degrees * Math.PI / 180;
        return new Vector2((float)(lean * Math.Sin(r)), (float)(-lean * Math.Cos(r)));
    }

    [Theory]
    [InlineData(0, 1.0, "Up")]
    [InlineData(22.4, 1.0, "Up")]
    [InlineData(22.5, 1.0, "E")]
    [InlineData(45, 1.0, "E")]
    [InlineData(67.5, 1.0, "Right")]
    [InlineData(112.5, 1.0, "C")]
    [InlineData(157.5, 1.0, "Down")]
    [InlineData(180, 1.0, "Down")]
    [InlineData(-22.5, 1.0, "Q")]
    [InlineData(-90, 1.0, "Left")]
    [InlineData(-135, 1.0, "Z")]
    [InlineData(-157.4, 1.0, "Z")]
    // The dead zone: short of half way nothing steps, from half way it does, in any direction.
    [InlineData(90, 0.49, "-")]
    [InlineData(-135, 0.49, "-")]
    [InlineData(90, 0.5, "Right")]
    [InlineData(-135, 0.51, "Z")]
    [InlineData(30, 0.2, "-")]
    public void The_stick_steps_by_the_sector_of_a_swipe_once_it_leans_past_half_way(double degrees, double lean, string expected)
    {
        Step();
        pad.MoveStick(Stick(degrees, lean));

        Assert.Equal(expected, Down(Step()));
        Assert.Equal("-", Down(Step()));
    }

    [Fact]
    public void A_held_stick_steps_once_and_again_only_after_it_came_back_to_rest()
    {
        Step();
        pad.MoveStick(Stick(90, 0.9));
        Assert.Equal("Right", Down(Step()));

        // Held out, turned to another sector, sagging to just above rest and out again: one push still.
        var hold = new (double Degrees, double Lean)[] { (90, 0.9), (90, 1.0), (0, 1.0), (-45, 0.8), (-45, 0.31), (-45, 0.9), (90, 0.35), (90, 0.6) };
        foreach (var (degrees, lean) in hold)
        {
            pad.MoveStick(Stick(degrees, lean));
            for (int i = 0; i < 20; i++)
            {
                var held = Step();
                Assert.Equal("-", Down(held));
                Assert.True(held.KeyHeld(Key.Right));
            }
        }

        pad.MoveStick(Stick(90, 0.29));
        Assert.Equal("-", Down(Step()));
        Assert.False(input.AnyKey);
        pad.MoveStick(Stick(180, 0.7));
        Assert.Equal("Down", Down(Step()));
    }

    [Theory]
    // One frame per comma: the d-pad directions held in that frame (U R D L), and the keys that go down.
    [InlineData("R,R,R,R,R,R,R,R,R,R", "-,-,-,Right,-,-,-,-,-,-")] // a lone direction waits for a partner, then steps
    [InlineData("R,,,,", "-,Right,-,-,-")] // a tap steps as it lets go
    [InlineData("UR,UR,UR,UR,UR,", "E,-,-,-,-,-")] // a diagonal in one frame
    [InlineData("U,UR,UR,UR,UR,", "-,E,-,-,-,-")] // a diagonal closing a frame late: one diagonal step, never up
    [InlineData("D,D,DL,DL,DL,", "-,-,Z,-,-,-")]
    [InlineData("U,U,U,U,UR,UR,U,U,", "-,-,-,Up,E,-,-,-,-")] // held up, right added: a new push, up-right; right let go: nothing
    [InlineData("UD,UD,UD,UD,", "-,-,-,-,-")] // opposite halves cancel
    [InlineData("L,,L,,", "-,Left,-,Left,-")] // two taps, two steps
    public void The_d_pad_steps_once_a_push_and_a_diagonal_is_one_diagonal_step(string frames, string expected)
    {
        Step();
        var held = new HashSet<PadButton>();
        var got = new List<string>();
        foreach (string frame in frames.Split(','))
        {
            var now = frame.Select(c => c switch
            {
                'U' => PadButton.DpadUp, 'R' => PadButton.DpadRight, 'D' => PadButton.DpadDown, _ => PadButton.DpadLeft,
            }).ToHashSet();
            foreach (var b in held.Except(now)) pad.ReleasePad(b);
            foreach (var b in now) pad.HoldPad(b);
            held = now;
            got.Add(Down(Step()));
        }

        Assert.Equal(expected, string.Join(",", got));
    }

    [Fact]
    public void A_d_pad_direction_waiting_for_its_partner_is_already_a_held_key()
    {
        Step();
        pad.HoldPad(PadButton.DpadDown);
        var first = Step();
        // Waiting for a partner, it is already a held key: the frame counts as the player's.
        Assert.True(first.KeyHeld(Key.Down));
        Assert.True(first.AnyKey);
        Step();
        Step();
        Assert.Equal("Down", Down(Step()));
    }

    [Fact]
    public void A_pad_unplugged_mid_push_steps_nothing_and_the_log_says_when_a_pad_comes_and_goes()
    {
        Step();
        pad.HoldPad(PadButton.DpadLeft);
        pad.MoveStick(Stick(0, 0.3));
        Step();
        pad.DisconnectPad();
        Assert.Equal("-", Down(Step()));
        Assert.Equal("-", Down(Step()));

        input.PadName = "Test Pad";
        pad.MoveStick(Stick(0, 0.9)); // plugged in again, already leaning: a push
        Assert.Equal("Up", Down(Step()));

        Assert.Equal(["gamepad connected: ", "gamepad disconnected", "gamepad connected: Test Pad"], log.Lines.Select(l => l[(l.IndexOf("gamepad", StringComparison.Ordinal))..]));
    }

    [Fact]
    public void Without_a_pad_the_keyboard_is_left_as_it_was()
    {
        Step();
        input.Clear();
        input.SetKeyDown(Key.Space);
        keys.Map(input, Frame);

        Assert.Equal("Space", Down(input));
        Assert.True(input.KeyTyped(Key.Space));
    }
}
