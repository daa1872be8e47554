using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>How the pages sit in the window. Tall windows get the design's portrait picture exactly as the
/// camera was fitted at start. Anything wider shows more of the sky at the sides instead of bars; from about
/// 4:3 the play page is arranged for the screen: the board as tall as the window allows, the goals and moves
/// in a column at its left, score, stars, level and pause at its right. Worked out anew every frame from the
/// window's size and the page on screen, so resizing at any moment keeps the game running.</summary>
public sealed class ScreenLayout : GamePart
{
    /// <summary>Width over height from which the play page is arranged side by side.</summary>
    public const float WideFrom = 1.3f;
    /// <summary>The share of the window's height the board aims for in the wide arrangement.</summary>
    public const float BoardShare = 0.8f;
    /// <summary>The least world height the wide play page shows, so that small boards are not blown up.</summary>
    public const float LeastView = 6f;
    /// <summary>The least width of each side column, in world units.</summary>
    public const float LeastColumn = 2.3f;
    /// <summary>Copies of the backdrop on each side: enough for 32:9.</summary>
    private const int SideCopies = 3;

    private bool _fitted, _told;
    private float _tallSize, _tallAspect, _tallY;

    /// <summary>The screen is wider than the design picture: the sides show sky.</summary>
    public bool Filled { get; private set; }

    /// <summary>The play page is arranged side by side.</summary>
    public bool Wide { get; private set; }

    /// <summary>The picture as the camera was fitted for the window the game started in.</summary>
    public void Fitted()
    {
        var cam = Scene.Camera;
        _tallSize = cam.orthographicSize;
        _tallAspect = cam.aspect;
        _tallY = cam.gameObject.WorldPosition.Y;
        _fitted = true;
        Apply();
    }

    private float ScreenAspect => Scene.ScreenHeight > 0 ? Scene.ScreenWidth / (float)Scene.ScreenHeight : _tallAspect;

    /// <summary>How far apart pages sit while they slide, so that a wide window never shows two at once.</summary>
    public float PageGap => _fitted && Filled ? MathF.Max(CoordinateSystem.Game_Width, 2 * _tallSize * ScreenAspect) : CoordinateSystem.Game_Width;

    public override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!_fitted || Session.Control is not { } control) return;
        float sa = ScreenAspect;
        Filled = sa > _tallAspect + 0.001f;
        bool was = Wide;
        Wide = sa >= WideFrom;
        // one line when the arrangement changes, so a log says what the player saw
        if (Wide != was || !_told)
        {
            _told = true;
            Scene.Log.Info(FormattableString.Invariant($"layout: {(Wide ? "wide" : "tall")} for {Scene.ScreenWidth}x{Scene.ScreenHeight}"));
        }
        var cam = Scene.Camera;

        // The camera: its height follows the page on screen, blended while one slides into another.
        var (size, y) = (_tallSize, _tallY);
        if (Wide)
        {
            var cur = control.CurGameView;
            var pre = control.PreGameView;
            (size, y) = View(cur, sa);
            if (pre != null && cur != null)
            {
                float gap = MathF.Abs(cur.WorldPosition.X - pre.WorldPosition.X);
                float t = gap > 0 ? Math.Clamp(MathF.Abs(cam.gameObject.WorldPosition.X - pre.WorldPosition.X) / gap, 0, 1) : 1;
                var (s0, y0) = View(pre, sa);
                size = s0 + (size - s0) * t;
                y = y0 + (y - y0) * t;
            }
        }
        float aspect = Filled ? sa : _tallAspect;
        bool changed = cam.orthographicSize != size || cam.aspect != aspect;
        cam.orthographicSize = size;
        cam.aspect = aspect;
        var p = cam.gameObject.WorldPosition;
        if (p.Y != y) cam.gameObject.WorldPosition = p with { Y = y };
        // the picture's place in the window follows the camera's new shape
        if (changed) Scene.SetScreen(Scene.ScreenWidth, Scene.ScreenHeight);
        // art is baked for the closest view any page takes at this size
        Scene.ArtViewSize = Wide ? MathF.Min(_tallSize, LeastView / 2) : 0;

        foreach (var page in new[] { control.PreGameView, control.CurGameView })
        {
            if (page == null || page.IsDestroyed) continue;
            FillBackdrop(page);
            if (page.GetComponent<MainPage>() is { } play) ArrangePlay(play, sa);
            else if (page.GetComponent<MenuPage>() is { BObj: { } heap }) WidenHeap(heap);
            else if (page.GetComponent<LevelPage>() is { } map) WidenBars(map, Filled ? _tallSize * sa : 0);
        }
    }

    // ---- the camera's height per page ----

    /// <summary>Half the height the camera shows for the page, and the height it looks at: the play page's
    /// board in the middle, as large as fits with a column each side; other pages as fitted.</summary>
    private (float Size, float Y) View(SceneObject? page, float sa)
    {
        if (page?.GetComponent<MainPage>() is not { } play || Board(play) is not { } b) return (_tallSize, _tallY);
        float tallH = 2 * _tallSize;
        float h = MathF.Max(LeastView, b.H / BoardShare);
        // room for the board and a column each side
        h = MathF.Max(h, (b.W + 2 * LeastColumn) / sa);
        h = MathF.Min(h, tallH);
        // looking at the board's middle, without showing past the top or bottom of the design picture
        float y = Math.Clamp(b.Y, _tallY - _tallSize + h / 2, _tallY + _tallSize - h / 2);
        return (h / 2, y);
    }

    /// <summary>The board's size and centre (page units) for the level the page plays, known before its cells
    /// are made, so the camera settles while the page slides in.</summary>
    private (float W, float H, float Y)? Board(MainPage play)
    {
        int level = play.level > 0 ? play.level : GameConfig.TmpLevel;
        if (level < 1 || level > GameConfig.map.Count) return null;
        var rec = GameConfig.map[level - 1];
        int rows = rec.L.Count, cols = rows > 0 ? rec.L[0].Count : 0;
        if (rows == 0 || cols == 0) return null;
        float cell = play.Size / 100f;
        // as the page places its board: centred across, 50 design pixels over the middle of the rest
        float y = -0.25f + Session.clip_height;
        return (cols * cell, rows * cell, y);
    }

    // ---- backdrop ----

    /// <summary>Mirrored copies of the page's backdrop at its sides meet it edge to edge; they show only while
    /// the window is wider than the design picture.</summary>
    private void FillBackdrop(SceneObject page)
    {
        var bg = Backdrop(page);
        if (bg == null) return;
        var sides = bg.GetComponent<BackdropSides>();
        if (sides == null)
        {
            if (!Filled) return;
            sides = bg.AddComponent<BackdropSides>();
            sides.Make(SideCopies);
        }
        sides.Show(Filled);
    }

    private static SceneObject? Backdrop(SceneObject page)
    {
        foreach (var ch in page.Children)
            if (ch.GetComponent<SpriteRenderer>() is { sortingLayerName: "Background" }) return ch;
        return null;
    }

    /// <summary>The map's top and bottom bars run on from edge to edge of the window (halfWidth each side of
    /// the middle; 0 for none); their buttons and the score well stay put.</summary>
    private static void WidenBars(LevelPage map, float halfWidth)
    {
        foreach (var holder in new[] { map.TopMenu, map.ButtomObj })
        {
            var bar = holder?.Children.FirstOrDefault(c => c.Name == "Bar");
            if (bar?.GetComponent<SpriteRenderer>() is not { } sr) continue;
            var sides = bar.GetComponent<BarSides>();
            if (sides == null)
            {
                if (halfWidth <= 0) continue;
                sides = bar.AddComponent<BarSides>();
            }
            sides.Reach(halfWidth - sr.Size.X / 2);
        }
    }

    /// <summary>The menu's heap of candy runs on to the window's edges: pieces of their own at its sides,
    /// while the window is wider than the design picture.</summary>
    private void WidenHeap(SceneObject heap)
    {
        var sides = heap.GetComponent<HeapSides>();
        if (sides == null)
        {
            if (!Filled) return;
            sides = heap.AddComponent<HeapSides>();
            sides.Make(SideCopies);
        }
        sides.Show(Filled);
    }

    // ---- the play page's HUD ----

    private void ArrangePlay(MainPage play, float sa)
    {
        var hud = play.GetComponent<WideHud>();
        if (!Wide)
        {
            hud?.Restore();
            return;
        }
        if (!play.UiReady || Board(play) is not { } b) return;
        hud ??= play.gameObject.AddComponent<WideHud>();
        var (half, y) = View(play.gameObject, sa);
        float halfW = half * sa;
        float top = y + half;
        float boardTop = b.Y + b.H / 2;
        float colW = halfW - b.W / 2;
        hud.Arrange(-(b.W / 2 + colW / 2), b.W / 2 + colW / 2, colW, boardTop, top);
    }
}

/// <summary>Copies of a picture laid beside it to the left and right, shown and hidden with the wide layout
/// and kept in the picture's shade while a page fades.</summary>
public abstract class SideCopies : Component
{
    private readonly List<SceneObject> _copies = new();

    /// <summary>One copy of this picture's size and order, with its own art, at a place beside it.</summary>
    protected void AddCopy(string name, string artKey, Vector3 at, Vector3 scale)
    {
        var sr = GetComponent<SpriteRenderer>()!;
        var o = new SceneObject(name, gameObject) { LocalPosition = at, LocalScale = scale };
        var c = o.AddComponent<SpriteRenderer>();
        c.ArtKey = artKey;
        c.Size = sr.Size;
        c.color = sr.color;
        c.sortingLayerName = sr.sortingLayerName;
        c.sortingOrder = sr.sortingOrder;
        _copies.Add(o);
    }

    public void Show(bool on)
    {
        var sr = GetComponent<SpriteRenderer>();
        foreach (var o in _copies)
        {
            if (o.ActiveSelf != on) o.SetActive(on);
            // a page fading keeps its sides with it
            if (on && sr != null && o.GetComponent<SpriteRenderer>() is { } c && c.color != sr.color) c.color = sr.color;
        }
    }
}

/// <summary>The side copies of a backdrop: every other one mirrored, so sky and hills run on without a seam.</summary>
public sealed class BackdropSides : SideCopies
{
    public void Make(int each)
    {
        var sr = GetComponent<SpriteRenderer>()!;
        string key = sr.ArtKey ?? "";
        float w = sr.Size.X;
        for (int k = 1; k <= each; k++)
            foreach (int side in new[] { -1, 1 })
                AddCopy("BackdropSide", key, new Vector3(side * k * w, 0, 0), new Vector3(k % 2 == 1 ? -1 : 1, 1, 1));
    }
}

/// <summary>The menu heap's side pieces: each side's own picture, the same way up, copy after copy; each
/// runs on from the heap's edge on its side and from its own other edge, so they meet without a seam.</summary>
public sealed class HeapSides : SideCopies
{
    public void Make(int each)
    {
        float w = GetComponent<SpriteRenderer>()!.Size.X;
        for (int k = 1; k <= each; k++)
            foreach (int side in new[] { -1, 1 })
                AddCopy("HeapSide", side < 0 ? Art.ArtKeys.MenuDecoLeft : Art.ArtKeys.MenuDecoRight,
                    new Vector3(side * k * w, 0, 0), Vector3.One);
    }
}

/// <summary>A picture that fades with the one it sits on (the menu's moon with its sky).</summary>
public sealed class SameShade : Component
{
    public override void LateUpdate()
    {
        if (gameObject.Parent?.GetComponent<SpriteRenderer>() is { } under && GetComponent<SpriteRenderer>() is { } me && me.color != under.color)
            me.color = under.color;
    }
}

/// <summary>The play page's HUD in the wide arrangement: the target bar and the moves counter in the left
/// column, the score bar over level and pause in the right one. What the portrait layout had is kept, so a
/// window made tall again gets it back as it was.</summary>
public sealed class WideHud : GamePart
{
    // The bottom row's level plate and pause button move under the score bar, this far down (row units).
    private const float RowGap = 0.72f;
    private const float Margin = 0.12f;
    /// <summary>The level plate's short caption is drawn this much larger beside the board, where the row has
    /// room, so that it reads as well as the number after it; it keeps to the width it had.</summary>
    public const float CaptionGrow = 1.25f;

    private sealed record Tall(Vector3 Local, Vector3 Scale, float MaxWidth);
    private readonly Dictionary<SceneObject, Tall> _tall = new();
    private readonly Dictionary<BoardBase, (float show, float hide)> _tallY = new();
    private bool _arranged;

    private MainPage Page => GetComponent<MainPage>()!;

    private void Keep(SceneObject? o)
    {
        if (o != null && !_tall.ContainsKey(o)) _tall[o] = new Tall(o.LocalPosition, o.LocalScale, o.GetComponent<TextRenderer>()?.MaxWidth ?? 0);
    }

    /// <summary>The HUD beside the board: columns centred at leftX and rightX (page units), colW wide, their
    /// tops level with the board's top; hidden boards wait above viewTop.</summary>
    public void Arrange(float leftX, float rightX, float colW, float boardTop, float viewTop)
    {
        var p = Page;
        if (p.Boardmission == null || p.Boardmoves == null || p.BottomHud == null) return;
        KeepAll(p);
        _arranged = true;

        // left: the target bar, the moves counter under it
        float kT = MathF.Min(1, (colW - 2 * Margin) / (Art.ArtKeys.SizeOf(Art.ArtKeys.HudTargets).W * Art.Prefabs.TopPlateScale));
        float kM = MathF.Min(1, (colW - 2 * Margin) / (Art.ArtKeys.SizeOf(Art.ArtKeys.HudMoves).W * Art.Prefabs.TopPlateScale));
        float plateH = Art.ArtKeys.SizeOf(Art.ArtKeys.HudTargets).H * Art.Prefabs.TopPlateScale;
        var bar = p.Boardmission;
        var (barShow, barHide) = _tallY[bar];
        // the plate hangs this far under the board's anchor, as in the portrait layout
        float barDrop = barShow - (Art.Prefabs.TopPlateY + Session.clip_height);
        float barX = _tall[bar.gameObject].Local.X - (Art.Prefabs.TargetPlateX);
        float yT = boardTop - plateH / 2 * kT;
        Place(bar, leftX + barX * kT, kT, yT + barDrop * kT, viewTop + 1.5f);

        var moves = p.Boardmoves;
        var (movesShow, _) = _tallY[moves];
        float movesDrop = movesShow - (Art.Prefabs.TopPlateY + Session.clip_height);
        float yM = yT - plateH / 2 * kT - 0.2f - plateH / 2 * kM;
        Place(moves, leftX, kM, yM + movesDrop * kM, viewTop + 1.5f + movesDrop * kM);

        // right: the bottom row folded in two, the score bar over level and pause
        var bottom = p.BottomHud;
        var kids = bottom.Children.Where(c => _tall.ContainsKey(c)).ToList();
        var scoreBar = kids.FirstOrDefault(c => c.Name == "ScoreBar");
        if (scoreBar == null) return;
        var sr = scoreBar.GetComponent<SpriteRenderer>()!;
        var tallBar = _tall[scoreBar];
        float barW = sr.Size.X * tallBar.Scale.X;
        float split = tallBar.Local.X + barW / 2;
        float rowY = tallBar.Local.Y;
        var second = kids.Where(c => _tall[c].Local.X > split).ToList();
        float secondL = second.Count > 0 ? second.Min(c => _tall[c].Local.X) : split;
        float secondR = second.Count > 0 ? second.Max(c => _tall[c].Local.X) : split;
        float centre = tallBar.Local.X;
        float dx = centre - (secondL + secondR) / 2;
        foreach (var c in kids)
        {
            var t = _tall[c];
            c.LocalPosition = second.Contains(c) ? t.Local + new Vector3(dx, -RowGap, 0) : t.Local;
            if (c.Name == "LevelCaption" && c.GetComponent<TextRenderer>() is { } caption)
            {
                c.LocalScale = t.Scale * CaptionGrow;
                caption.MaxWidth = t.MaxWidth / CaptionGrow;
            }
        }
        float kB = MathF.Min(1, (colW - 2 * Margin) / barW);
        bottom.LocalScale = new Vector3(kB, kB, 1);
        float rowH = sr.Size.Y * tallBar.Scale.Y;
        // the score bar's top level with the board's top
        bottom.LocalPosition = new Vector3(rightX - centre * kB, boardTop - rowH / 2 * kB - rowY * kB, 0);
        FollowStars(p, kB);
    }

    private void KeepAll(MainPage p)
    {
        Keep(p.Boardmission!.gameObject);
        Keep(p.Boardmoves!.gameObject);
        Keep(p.BottomHud);
        foreach (var c in p.BottomHud!.Children) Keep(c);
        foreach (var b in new BoardBase[] { p.Boardmission, p.Boardmoves })
            if (!_tallY.ContainsKey(b)) _tallY[b] = (b.show_y, b.hide_y);
    }

    /// <summary>A top board's place: across and its scale at once, up and down through its own slides (a
    /// board at rest is put where it belongs now).</summary>
    private void Place(BoardBase b, float x, float k, float showY, float hideY)
    {
        var o = b.gameObject;
        b.show_y = showY;
        b.hide_y = hideY;
        o.LocalScale = new Vector3(k, k, 1);
        var at = o.LocalPosition;
        float y = Scene.Tweens.IsTweening(o) ? at.Y : (b.isShow ? showY : hideY);
        o.LocalPosition = new Vector3(x, y, at.Z);
    }

    /// <summary>Lit stars sit on their places at the places' size.</summary>
    private void FollowStars(MainPage p, float k)
    {
        foreach (var (star, place) in new[] { (p.LightStar1, p.blankStar1), (p.LightStar2, p.blankStar2), (p.LightStar3, p.blankStar3) })
        {
            if (star is not { IsDestroyed: false } || place == null || Scene.Tweens.IsTweening(star)) continue;
            Keep(star);
            star.WorldPosition = place.WorldPosition with { Z = star.WorldPosition.Z };
            star.LocalScale = _tall[star].Scale * k;
        }
    }

    /// <summary>The portrait layout again, as it was.</summary>
    public void Restore()
    {
        if (!_arranged) return;
        _arranged = false;
        var p = Page;
        foreach (var (o, t) in _tall)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponent<BoardBase>() is { } b && _tallY.TryGetValue(b, out var y))
            {
                b.show_y = y.show;
                b.hide_y = y.hide;
                o.LocalScale = t.Scale;
                float now = Scene.Tweens.IsTweening(o) ? o.LocalPosition.Y : (b.isShow ? y.show : y.hide);
                o.LocalPosition = new Vector3(t.Local.X, now, t.Local.Z);
                continue;
            }
            o.LocalScale = t.Scale;
            if (o.GetComponent<TextRenderer>() is { } text) text.MaxWidth = t.MaxWidth;
            if (o == p.LightStar1 || o == p.LightStar2 || o == p.LightStar3) continue;
            o.LocalPosition = t.Local;
        }
        foreach (var (star, place) in new[] { (p.LightStar1, p.blankStar1), (p.LightStar2, p.blankStar2), (p.LightStar3, p.blankStar3) })
            if (star is { IsDestroyed: false } && place != null && !Scene.Tweens.IsTweening(star))
                star.WorldPosition = place.WorldPosition with { Z = star.WorldPosition.Z };
    }
}

/// <summary>Plain plate beside a bar: a slice of the bar's own picture where it has nothing on it, drawn as
/// long as the window needs.</summary>
public sealed class BarSides : Component
{
    // Between the bar's left end and its middle decoration the plate is plain.
    private const float SliceFrom = 0.1f, Slice = 0.08f;
    private readonly SceneObject?[] _sides = new SceneObject?[2];

    /// <summary>Each side reaches this far past the bar's end (0 or less: none).</summary>
    public void Reach(float extra)
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null) return;
        for (int k = 0; k < 2; k++)
        {
            var o = _sides[k];
            if (extra <= 0.001f)
            {
                if (o is { ActiveSelf: true }) o.SetActive(false);
                continue;
            }
            if (o == null)
            {
                o = new SceneObject("BarSide", gameObject);
                var c = o.AddComponent<SpriteRenderer>();
                c.ArtKey = sr.ArtKey;
                c.sortingLayerName = sr.sortingLayerName;
                c.sortingOrder = sr.sortingOrder;
                c.color = sr.color;
                c.TextureOffset = new Vector2(SliceFrom, 0);
                c.TextureScale = new Vector2(Slice, 1);
                _sides[k] = o;
            }
            if (!o.ActiveSelf) o.SetActive(true);
            var r = o.GetComponent<SpriteRenderer>()!;
            // a hair of overlap, so no seam shows between the bar and its side
            float w = extra + 0.02f;
            r.Size = new Vector2(w, sr.Size.Y);
            float side = k == 0 ? -1 : 1;
            o.LocalPosition = new Vector3(side * (sr.Size.X / 2 + extra / 2 - 0.01f), sr.Offset.Y, 0);
        }
    }
}
