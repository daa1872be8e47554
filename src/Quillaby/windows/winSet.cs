using Quillaby.Engine;

namespace Quillaby;

/// <summary>The menu's settings window: the music and sound switches and a close button.</summary>
public class winSet : WindowsBase
{
    public SceneObject? MusicOk;
    public SceneObject? SoundOk;
    public GameButton? MusicSelect;
    public GameButton? SoundSelect;
    public GameButton? Close;

    public override void Start() => ShowSwitches(MusicOk, SoundOk);

    public override GameButton? MainButton => Close;

    public override void init()
    {
        HitArea(Close, false);
        Listen(MusicSelect, MusicSelectHandle);
        Listen(SoundSelect, SoundSelectHandle);
        Listen(Close, CloseHandle);
        base.init();
    }

    public override void WindowsIn() => HitArea(Close, true);

    public void MusicSelectHandle(EventData? e = null) => SwitchMusic(MusicOk);

    public void SoundSelectHandle(EventData? e = null) => SwitchSound(SoundOk);

    public void CloseHandle(EventData? e = null)
    {
        ButtonSound();
        Hide("Test");
    }

    /// <summary>The menu disposes the window; with no menu to answer, it goes by itself.</summary>
    public override void WindowsOut(string Type)
    {
        if (Game is not { IsDestroyed: false } || !Handlers.TrySend(Game.gameObject, nameof(MenuPage.CloseSetWinHandle))) Dispose();
    }
}
