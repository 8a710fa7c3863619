/*
 * Checks where ToastLayout.BreakAt splits a message wider than its room, using a measure that
 * counts characters so that widths can be read off the strings.
 */
using Tarnwick.Desktop.Drawing;

namespace Tarnwick.Desktop.Tests.Drawing;

public class ToastLayoutTests
{
    [Theory]
    [InlineData("Music off", 40, "Music off")]
    [InlineData("Progress can't be saved right now: the data folder is read-only. Some saved progress could not be read; the save file is left as it was", 80,
        "Progress can't be saved right now: the data folder is read-only.|Some saved progress could not be read; the save file is left as it was")]
    [InlineData("Some saved progress could not be read; a copy was kept as prefs.json.broken-20261223-001500", 60,
        "Some saved progress could not be read;|a copy was kept as prefs.json.broken-20261223-001500")]
    [InlineData("aaaa bbbb cccc dddd", 10, "aaaa bbbb|cccc dddd")]
    [InlineData("nospacesatall", 5, "nospacesatall")]
    public void A_toast_too_long_for_one_line_breaks_after_the_clause_nearest_the_middle(string message, float room, string lines)
    {
        // Every character one unit wide.
        int at = ToastLayout.BreakAt(message, (start, end) => end - start, room);

        // BreakAt gives the index of the space to break at, which is dropped: 9 in "aaaa bbbb cccc
        // dddd". A negative index means one line, either because the message fits or because it
        // has no space.
        Assert.Equal(lines, at < 0 ? message : message[..at] + "|" + message[(at + 1)..]);
    }
}
