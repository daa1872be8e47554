using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>The templates the game copies: each builds a scene object tree with its pictures,
/// hit areas and components, and sets the components' template fields.</summary>
public static partial class Prefabs
{
    /// <summary>A plain object carrying a timer.</summary>
    public static readonly Template Timer = new("Timer", parent =>
    {
        var o = new SceneObject("Timer", parent);
        o.AddComponent<IntervalTimer>();
        return o;
    });

    /// <summary>A plain display object.</summary>
    public static readonly Template SpriteLink = new("Sprite_Link", parent =>
    {
        var o = new SceneObject("Sprite", parent);
        o.AddComponent<Sprite>();
        return o;
    });

    /// <summary>A child picture: a renderer of an art key at its nominal size.</summary>
    public static SceneObject Picture(SceneObject parent, string key, string layer = "Default", int order = 0, string? name = null)
    {
        var o = new SceneObject(name ?? key, parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.ArtKey = key;
        var (w, h) = ArtKeys.SizeOf(key);
        sr.Size = new Vector2(w, h);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return o;
    }

    /// <summary>Scene control with its music and sound players.</summary>
    public static readonly Template Control = new("GameControl", parent =>
    {
        var o = new SceneObject("GameControl", parent);
        var gc = o.AddComponent<GameControl>();
        var music = new SceneObject("Music", o);
        gc.Music = music.AddComponent<MusicManage>();
        var sound = new SceneObject("Sound", o);
        gc.Sound = sound.AddComponent<SoundManage>();
        gc.MainUiLink = MainPage;
        o.AddComponent<SaveWatch>().Notice_link = SaveNotice;
        SoundKit.Attach(gc);
        AttachBridge(gc);
        AttachPages(gc);
        o.AddComponent<KeyFocus>().Control = gc;
        o.AddComponent<MuteSign>();
        return o;
    });

    /// <summary>Where the focus ring's line runs in its picture: a circle of this radius (a share of the
    /// picture's width), or a round-ended box this share of its height in from its edges.</summary>
    public const float FocusRingRadius = 0.4f, FocusBoxInset = 0.1f;
    /// <summary>World units between a button's picture and the ring around it.</summary>
    public const float FocusGap = 0.06f;

    /// <summary>The ring picture and its size for a target with this hit area (hit areas are 94% of the
    /// button's picture): round for round targets, a box with round ends for wide ones.</summary>
    public static (string Key, Vector2 Size) FocusRingFor(bool circle, Vector2 hit)
    {
        if (circle || MathF.Abs(hit.X - hit.Y) < 0.01f)
        {
            float r = MathF.Max(hit.X, hit.Y) / 0.94f / 2 + FocusGap;
            float s = r / FocusRingRadius;
            return (ArtKeys.FocusRing, new Vector2(s, s));
        }
        float w = hit.X / 0.94f + 2 * FocusGap, h = hit.Y / 0.94f + 2 * FocusGap;
        float sizeH = h / (1 - 2 * FocusBoxInset);
        return (ArtKeys.FocusBox, new Vector2(w + 2 * FocusBoxInset * sizeH, sizeH));
    }
}

public static partial class Prefabs
{
    /// <summary>The play page: background, moves counter and every template the board copies.</summary>
    public static readonly Template MainPage = new("MainPage", parent =>
    {
        var o = new SceneObject("MainPage", parent);
        var bg = Picture(o, ArtKeys.BgPlay, "Background", 0, "BObj");
        var page = o.AddComponent<Quillaby.MainPage>();
        page.BObj = bg;
        page.Candy_link = Candy;
        page.Sprite_Link = SpriteLink;
        page.fontTile_link = FontTile;
        page.TimerLink = Timer;
        page.border_u_link = BorderU; page.border_d_link = BorderD; page.border_l_link = BorderL; page.border_r_link = BorderR;
        page.border_ru_link = BorderRu; page.border_rd_link = BorderRd; page.border_lu_link = BorderLu; page.border_ld_link = BorderLd;
        page.border_ird_link = BorderIrd; page.border_ild_link = BorderIld; page.border_iru_link = BorderIru; page.border_ilu_link = BorderIlu;
        page.DropButton_link = DropExits;
        var moves = new SceneObject("BoardMoves", o);
        page.Boardmoves = moves.AddComponent<BoardMoves>();
        AttachPageParts(page);
        AttachWindows(page, o);
        AttachObstacleParts(page);
        AttachEffects(page, o);
        AttachHud(page, o);
        AttachFlow(page, o);
        AttachTips(page, o);
        page.PopUp_link = Popup;
        return o;
    });

    /// <summary>Templates of the page that later pieces add (effects, hints, windows, HUD).</summary>
    static partial void AttachPageParts(Quillaby.MainPage page);
}
