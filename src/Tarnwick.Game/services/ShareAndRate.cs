using System.Text;
using System.Web;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;

namespace Tarnwick.Game.services;

/// <summary>
/// Sharing, rating and feedback, on the facade's object. Share hands the subject and the store
/// page to the system's share sheet (on a desktop, the clipboard); rate opens the store page, and
/// feedback a mail with the machine's description, both through the system's handler of addresses.
/// What the system says back (copied, no program for links) is shown as a toast.
/// </summary>
public sealed class ShareAndRate : Behaviour
{
    public const string ChooserTitle = "Share Via";
    public const string FeedbackSubject = "FEEDBACK/SUGGESTION (Tarnwick)";

    public string subject = "Tarnwick. This game is good!";

    /// <summary>The store page's web address (the setting <see cref="ServiceSettings.STORE_PAGE"/>).</summary>
    public string body = ServiceSettings.DefaultStorePage;

    /// <summary>The game's identifier in the store (the setting <see cref="ServiceSettings.APP_ID"/>).</summary>
    public string appID = ServiceSettings.DefaultAppId;

    protected override void Awake()
    {
        body = ServiceSettings.Get(World, ServiceSettings.STORE_PAGE);
        appID = ServiceSettings.Get(World, ServiceSettings.APP_ID);
    }

    private IShareSheet Sheet => World.Services.Get<IShareSheet>() ?? new NoSystemServices();
    private IUrlHandler Handler => World.Services.Get<IUrlHandler>() ?? new NoSystemServices();
    private IDeviceDescription Device => World.Services.Get<IDeviceDescription>() ?? new NoSystemServices();

    public void OnTextSharingClick() => StartCoroutine(ShareAndroidText());

    public IEnumerator<object?> ShareAndroidText()
    {
        yield return WaitForEndOfFrame.Instance;
        Tell(Sheet.Share(subject, body, ChooserTitle));
    }

    /// <summary>
    /// Opens the store page. A phone hands "market://details?id=" + <see cref="appID"/> to its
    /// store; a desktop has no store for such addresses, so it opens the store page's web address.
    /// </summary>
    public void RateUs() => OpenUrl(body);

    public void FeedBack()
    {
        string mailSubject = MyEscapeURL(FeedbackSubject);
        string mailBody = MyEscapeURL("Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: " + Device.Model +
                                      "\n\nOS: " + Device.OperatingSystem + "\n\n________");
        OpenUrl("mailto:" + ServiceSettings.Get(World, ServiceSettings.FEEDBACK_MAIL) + "?subject=" + mailSubject + "&body=" + mailBody);
    }

    /// <summary>UTF-8 form encoding (a space becomes "+"), then every "+" made "%20"; a "+" of the text was encoded already as "%2b".</summary>
    public static string MyEscapeURL(string url) => HttpUtility.UrlEncode(url, Encoding.UTF8).Replace("+", "%20", StringComparison.Ordinal);

    public void OniOSTextSharingClick() { }

    private void OpenUrl(string url) => StartCoroutine(Opening(url));

    private IEnumerator<object?> Opening(string url)
    {
        var wait = new WaitForTask<string?>(Handler.Open(url));
        yield return wait;
        Tell(wait.Result);
    }

    private static void Tell(string? text)
    {
        if (text is not null) PluginService.INSTANCE?.ShowToastIOSAndAndroid(text);
    }
}
