/*
 * Checks the table that pairs the engine's pad buttons with raylib's, and the cleaning of a pad's
 * name before it is logged. The table tests look at RaylibInput.PadButtons as plain data, so no
 * pad has to be connected.
 */
using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop.Tests.Host;

public class PadButtonsTests
{
    [Fact]
    public void Every_pad_button_the_game_knows_is_read_from_a_raylib_button_of_its_own()
    {
        var table = RaylibInput.PadButtons;

        // Both sides are sorted and compared as lists, so a button missing from the table fails
        // and so does one listed twice. Count is no button and is left out.
        Assert.Equal(Enum.GetValues<PadButton>().Where(b => b != PadButton.Count).Order(), table.Select(p => p.Pad).Order());
        Assert.Equal(table.Length, table.Select(p => p.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(PadButton.A, GamepadButton.RightFaceDown)]
    [InlineData(PadButton.B, GamepadButton.RightFaceRight)]
    [InlineData(PadButton.X, GamepadButton.RightFaceLeft)]
    [InlineData(PadButton.Y, GamepadButton.RightFaceUp)]
    [InlineData(PadButton.DpadUp, GamepadButton.LeftFaceUp)]
    [InlineData(PadButton.RightShoulder, GamepadButton.RightTrigger1)]
    [InlineData(PadButton.RightTrigger, GamepadButton.RightTrigger2)]
    [InlineData(PadButton.Start, GamepadButton.MiddleRight)]
    public void Each_button_is_read_by_its_place_on_the_pad(PadButton button, GamepadButton raylib)
    {
        // Single also throws if the button has no entry or more than one.
        Assert.Equal(raylib, RaylibInput.PadButtons.Single(p => p.Pad == button).Raylib);
    }

    [Theory]
    [InlineData("Xbox Controller", "Xbox Controller")]
    [InlineData("Pad\nerror: forged line\r", "Pad error: forged line ")]
    public void A_pads_name_reaches_the_log_on_one_line(string name, string logged)
    {
        // The line feed and the carriage return each become one space, so a name cannot start a
        // log line of its own.
        Assert.Equal(logged, RaylibInput.PrintableName(name));
    }
}
