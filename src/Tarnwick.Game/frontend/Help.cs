using Tarnwick.Engine.Core;

namespace Tarnwick.Game.frontend;

/// <summary>The help pages: one shows at a time, in order; the press after the last one closes the help.</summary>
public sealed class Help : Behaviour
{
    /// <summary>The pages, in reading order; set by the scene.</summary>
    public GameObject[] helps = [];

    /// <summary>The page the next press shows.</summary>
    public int i;

    /// <summary>Shows the next page, or closes the help after the last one.</summary>
    public void nextPage()
    {
        SoundManager.instance?.clickedSound();
        if (i >= helps.Length)
        {
            if (GameObject.GetBehaviour<Dialog>() is { } dialog) dialog.Close();
            else GameObject.SetActive(false);
        }
        else
        {
            for (int p = 0; p < helps.Length; p++) helps[p].SetActive(p == i);
        }
        i++;
    }
}
