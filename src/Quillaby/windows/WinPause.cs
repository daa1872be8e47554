/*
 * Runs the pause window from its grow-in to the player's choice. The buttons that leave it stay
 * dead until the grow-in tween ends and calls WindowsIn. Each then passes its own word to Hide,
 * which shrinks the window and hands that word to WindowsOut.
 */
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The pause window: play on, leave for the map, or switch music and sound.</summary>
public class WinPause : WindowsBase
{
    public SceneObject? MusicOk;
    public SceneObject? SoundOk;
    public GameButton? Resume;
    public GameButton? Menu;
    public GameButton? MusicSelect;
    public GameButton? SoundSelect;
    /// <summary>The level again from its start.</summary>
    public GameButton? Restart;

    /// <summary>
    /// ShowSwitches only turns marks off, so a mark must start active to show a switch that is on.
    /// </summary>
    public override void Start() => ShowSwitches(MusicOk, SoundOk);

    public override GameButton? MainButton => Resume;

    public override void SwitchesChanged()
    {
        MusicOk?.SetActive(GameData.music);
        SoundOk?.SetActive(GameData.sound);
    }

    public override void init()
    {
        // Off until WindowsIn, so a click cannot start the shrink during the grow-in; the music
        // and sound switches close nothing and stay live.
        HitArea(Resume, false);
        HitArea(Menu, false);
        HitArea(Restart, false);
        Listen(Resume, ReasumeHandle);
        Listen(Restart, RestartHandle);
        Listen(Menu, MenuHandle);
        Listen(MusicSelect, MusicSelectHandle);
        Listen(SoundSelect, SoundSelectHandle);
        base.init();
    }

    public override void WindowsIn()
    {
        int r = Scene.Random.Range(0, 10);
        if (r > 3) AskPage("showTuijianApp", false);
        else AskPage("ShowPopUpRate", false);
        GameData.ShowInterstitial();
        HitArea(Resume, true);
        HitArea(Menu, true);
        HitArea(Restart, true);
    }

    public void MusicSelectHandle(EventData? e = null)
    {
        Scene.Log.Info("MusicSelectHandle");
        SwitchMusic(MusicOk);
    }

    public void SoundSelectHandle(EventData? e = null) => SwitchSound(SoundOk);

    public void ReasumeHandle(EventData? e = null)
    {
        ButtonSound();
        Hide("resume");
    }

    public void MenuHandle(EventData? e = null)
    {
        ButtonSound();
        Hide("menu");
    }

    public void RestartHandle(EventData? e = null)
    {
        ButtonSound();
        Hide("restart");
    }

    public override void WindowsOut(string Type)
    {
        // A MainPage gets the word, such as "resume", and the window is not disposed here; without
        // one it disposes itself.
        if (Game is MainPage page) page.PauseButtonCallBack(Type);
        else Dispose();
    }
}
