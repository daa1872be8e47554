namespace Quillaby;

/// <summary>The iPhone bridge: every event operation is the base's (nothing); only the two page
/// operations of the pop-ups exist, and they check the app id first.</summary>
public class IphoneInterface : PhoneInterface
{
    public const string ObjectName = "IphoneManager";

    /// <summary>Opens the rating page when <see cref="GameData.RateAppId"/> looks like an id; true if asked.</summary>
    public bool OpenRatePage() => OpenPage("OpenRatePage", GameData.RateAppId);

    /// <summary>Opens the recommended app's page when <see cref="GameData.tujian_appId"/> looks like an id.</summary>
    public bool OpenTuijianPage() => OpenPage("OpenTuijianPage", GameData.tujian_appId);

    // Store pages are the phone's business; the host is told which one.
    private bool OpenPage(string what, string? appId)
    {
        if (string.IsNullOrEmpty(appId) || appId.Length < 6) return false;
        Session.currentActivity?.Call("onEvent", what, appId);
        return true;
    }
}
