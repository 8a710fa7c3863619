namespace Tarnwick.Game.match;

// Calls into parts of the match that come later: the in-game notices, the
// pause panel and the rewarded-video continue. Each lands here until its behaviour exists.
public sealed partial class GameMaster
{
    /// <summary>Number of the last new-enemy notice asked for, -1 for none (the notice dialog reads it).</summary>
    public int lastBewardAsked = -1;

    /// <summary>Which undo notice shows: 0 after an escape, 1 after a lost life, 2 no undo left, -1 (shown as 3) nothing done yet.</summary>
    public int notificationID = -1;

    /// <summary>Continues by video still allowed in this level.</summary>
    public int numberWatchVideo = 1;

    public bool isShowVideo;

    /// <summary>Opens the new-enemy notice. Records the request; the notice dialog itself is not built yet.</summary>
    public void ShowBeward(int id) => lastBewardAsked = id;

    /// <summary>Opens the treasure-hunt welcome. Does nothing yet: the treasure hunt is not built.</summary>
    public void ShowMiniGameWelcome() { }

    /// <summary>Opens or closes the pause panel. Does nothing yet: the pause panel is not built.</summary>
    public void ShowPause() { }


    /// <summary>Is a rewarded video ready for a continue? None is, until the video stand-in exists.</summary>
    private static bool VideoReady() => false;

    /// <summary>Opens the continue offer. Does nothing yet: rewarded videos are not built (no video is ever ready).</summary>
    public void ShowAskVideo() { }

    /// <summary>The back key: closes the open dialog or opens the pause panel.</summary>
    private void BackKey() => ShowPause();
}
