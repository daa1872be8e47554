/*
 * Wires the settings window's buttons to the shared GameData.Options and draws the rows from them.
 * init attaches the handlers with the close button's hit area off, and WindowsIn turns it on. The
 * volume, motion, text size and language handlers write their option and then call Changed, which
 * applies the options to the running game and redraws through Refresh. The mutes take another
 * path: SwitchMusic and SwitchSound handle the press, and SwitchesChanged sets the two marks from
 * GameData, which Refresh leaves alone.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The menu's settings window: the music and sound switches (the mutes) with their volumes, reduce
/// motion, text size, language and a close button. Each change takes effect at once and is kept.</summary>
public class winSet : WindowsBase
{
    public SceneObject? MusicOk;
    public SceneObject? SoundOk;
    public GameButton? MusicSelect;
    public GameButton? SoundSelect;
    public GameButton? Close;
    /// <summary>Opens the keys window.</summary>
    public GameButton? Controls;
    /// <summary>The keys window while it is open.</summary>
    public WinControls? ControlsWindow;
    public GameButton? MusicDown, MusicUp, SoundDown, SoundUp, Motion, TextSize, Language;
    public SpriteRenderer? MusicFill, SoundFill;
    public TextRenderer? MusicValue, SoundValue, MotionText, TextSizeText, LanguageText;

    public override void Start()
    {
        ShowSwitches(MusicOk, SoundOk);
        Refresh();
    }

    public override GameButton? MainButton => Close;

    public override void SwitchesChanged()
    {
        MusicOk?.SetActive(GameData.music);
        SoundOk?.SetActive(GameData.sound);
    }

    private PlayerOptions Options => GameData.Options;

    public override void init()
    {
        HitArea(Close, false);
        Listen(MusicSelect, MusicSelectHandle);
        Listen(SoundSelect, SoundSelectHandle);
        Listen(Close, CloseHandle);
        Listen(Controls, _ => ControlsHandle());
        Listen(MusicDown, _ => MusicBy(-PlayerOptions.VolumeStep));
        Listen(MusicUp, _ => MusicBy(PlayerOptions.VolumeStep));
        Listen(SoundDown, _ => SoundBy(-PlayerOptions.VolumeStep));
        Listen(SoundUp, _ => SoundBy(PlayerOptions.VolumeStep));
        Listen(Motion, _ => MotionHandle());
        Listen(TextSize, _ => TextSizeHandle());
        Listen(Language, _ => LanguageHandle());
        base.init();
    }

    public override void WindowsIn() => HitArea(Close, true);

    public void MusicSelectHandle(EventData? e = null) => SwitchMusic(MusicOk);

    public void SoundSelectHandle(EventData? e = null) => SwitchSound(SoundOk);

    public void MusicBy(int step)
    {
        ButtonSound();
        // The clamp holds the volume in 0..100, so a step down from 0 stays at 0 and still runs
        // Changed.
        Options.MusicVolume = Math.Clamp(Options.MusicVolume + step, 0, 100);
        Changed();
    }

    public void SoundBy(int step)
    {
        Options.SoundVolume = Math.Clamp(Options.SoundVolume + step, 0, 100);
        Changed();
        // heard at the new volume
        ButtonSound();
    }

    public void MotionHandle()
    {
        ButtonSound();
        Options.ReduceMotion = !Options.ReduceMotion;
        Changed();
    }

    public void TextSizeHandle()
    {
        ButtonSound();
        var sizes = PlayerOptions.TextSizes;
        // The last size wraps to the first. A stored size that is not in the list gives IndexOf
        // -1, and -1 + 1 picks the first size too.
        Options.TextSize = sizes[(Array.IndexOf(sizes, Options.TextSize) + 1) % sizes.Length];
        Changed();
    }

    /// <summary>The next language: every text on show is written again in it.</summary>
    public void LanguageHandle()
    {
        ButtonSound();
        var all = Texts.Languages;
        // A language missing from the list gives -1, raised to 0, so it counts as the first and
        // the press moves on to the second.
        int at = Math.Max(0, all.ToList().FindIndex(l => l.Code == CurrentLanguage));
        Options.Language = all[(at + 1) % all.Count].Code;
        // The scene must have the new language before Changed runs, because Refresh finds its
        // texts and the language name through the scene, not through Options.Language.
        Scene.SetLanguage(LanguageChoice.SceneName(Options.Language));
        Changed();
    }

    private string CurrentLanguage => Scene.Language.Length == 0 ? "en" : Scene.Language;

    private void Changed()
    {
        Options.Changed();
        if (Game?.Control is { } control) QuillabyApp.ApplyOptions(control);
        Refresh();
    }

    /// <summary>The rows show the options as they are.</summary>
    public void Refresh()
    {
        Fill(MusicFill, MusicValue, Options.MusicVolume);
        Fill(SoundFill, SoundValue, Options.SoundVolume);
        if (MotionText != null) Texts.Show(MotionText, Texts.Say(Options.ReduceMotion ? "Settings.On" : "Settings.Off"));
        if (TextSizeText != null) Texts.Show(TextSizeText, Texts.Say("Settings.Percent", Options.TextSize));
        // First throws when nothing matches, so the scene's language code has to be one listed in
        // Texts.Languages.
        if (LanguageText != null) LanguageText.Text = Texts.Languages.First(l => l.Code == CurrentLanguage).Name;
    }

    private void Fill(SpriteRenderer? fill, TextRenderer? value, int volume)
    {
        float w = Art.Prefabs.SliderBarWidth * volume / 100f;
        if (fill != null)
        {
            fill.Size = new Vector2(w, 0.14f);
            // Moving the centre right by half the width keeps the bar's left end in place while
            // its length changes: at volume 50 the bar is half the full width and its centre sits
            // at a quarter of it.
            fill.Offset = new Vector2(w / 2, 0);
            fill.color = fill.color with { A = volume > 0 ? 1 : 0 };
        }
        if (value != null) value.Text = Texts.Number(Scene, volume);
    }

    /// <summary>The keys window, over this one.</summary>
    public void ControlsHandle()
    {
        // A destroyed keys window counts as closed, so ControlsWindow need not be cleared for the
        // button to work again.
        if (Hiding || ControlsWindow is { IsDestroyed: false }) return;
        ButtonSound();
        var win = Art.Prefabs.ControlsWin.Instantiate(null).GetComponent<WinControls>();
        if (win == null) return;
        ControlsWindow = win;
        // Game is handed over before init, so it is already set when the new window's init runs.
        win.Game = Game;
        win.init();
    }

    public void CloseHandle(EventData? e = null)
    {
        ButtonSound();
        Hide("Test");
    }

    /// <summary>The menu disposes the window; with no menu to answer, it goes by itself.</summary>
    public override void WindowsOut(string Type)
    {
        // Disposes here just when the game is gone or destroyed, or when TrySend reports that
        // nothing took the message.
        if (Game is not { IsDestroyed: false } || !Handlers.TrySend(Game.gameObject, nameof(MenuPage.CloseSetWinHandle))) Dispose();
    }
}
