using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The level map: one page of the winding road at a time, flipped with the two arrows; the
/// marker stands on the current level and walks there after a first win.</summary>
public partial class LevelPage : PageInterface
{
    public Template? empty_link;
    public Template? selectThume_link;
    public Template? selectPoint_link;
    public Template? YouIcon_link;
    public Template? PageLock_link;
    public GameButton? flipPrev;
    public GameButton? flipNext;
    public GameButton? MenuButton;
    /// <summary>The total high score.</summary>
    public GameScoreScript? levelHighScore;
    public SceneObject? TopMenu;
    /// <summary>The top bar's world y once it has slid in.</summary>
    public float TopMenu_y = 3.816f;
    public LevelIcon? YouIconObject;
    /// <summary>Holds the pages and the marker; it is what slides on a flip.</summary>
    public SceneObject? roadParent;
    public SceneObject? curentpageObject;
    public SceneObject? beforepageObject;
    /// <summary>The shown page's icons and dots, in road order.</summary>
    public List<SelectPointBase> SelectObj_ary = new();
    public List<SelectPointBase> BeforeSelectObj_ary = new();
    public bool nextEnable;
    public bool prevEnable;
    public bool flipReady;
    public int map_id = -1;
    public int start_id = -1;
    public int end_id = -1;
    /// <summary>Positions (from 1) in <see cref="SelectObj_ary"/> of the level won last and of the current one, when the marker is to walk.</summary>
    public int before_pos = -1;
    public int current_pos = -1;
    /// <summary>The marker has been placed on this page.</summary>
    public bool faceShow;
    public SceneObject? ButtomObj;

    public const float FlipTime = 0.5f;
    public const float MarkerLift = 0.4f;
    public const float WalkDelay = 1.0f;
    public const float WalkSpeed = 2f;

    private bool _made;

    public override void Start() => PageStart();

    /// <summary>What the page does when it is made; runs once, before OnInit even when OnInit comes first.</summary>
    private void PageStart()
    {
        if (_made) return;
        _made = true;
        flipPrev?.AddEventListener(Event.EVENT_MOUSE_UP, PrevPageHandle);
        flipNext?.AddEventListener(Event.EVENT_MOUSE_UP, NextPageHandle);
        MenuButton?.AddEventListener(Event.EVENT_MOUSE_UP, BackMenuHandle);
        float clip = Session.clip_height;
        if (ButtomObj != null) MoveLocalBy(ButtomObj, 2 * clip);
        // The flip buttons sit on the bottom bar: they go up with it, or a wide window cuts them in half.
        if (flipPrev != null) MoveBy(flipPrev.gameObject, 2 * clip);
        if (flipNext != null) MoveBy(flipNext.gameObject, 2 * clip);
        flipPrev?.gameObject.SetActive(false);
        flipNext?.gameObject.SetActive(false);
        levelHighScore?.init();
    }

    public override void OnInit(GameControl? game)
    {
        PageStart();
        if (init) return;
        init = true;
        Control = game;
        PageName = "LevelPage";
        Init();
    }

    public void Init()
    {
        levelHighScore?.setNumber(GameData.getHighScore());
        roadParent = Empty(gameObject, "roadParent");
        flipPrev?.gameObject.SetActive(true);
        flipNext?.gameObject.SetActive(true);
        if (YouIcon_link != null)
        {
            YouIconObject = YouIcon_link.Instantiate(roadParent).GetComponent<LevelIcon>();
            if (YouIconObject != null) YouIconObject.visible = false;
        }
        flipPage("init");
        if (TopMenu != null)
        {
            var p = TopMenu.WorldPosition;
            Scene.Tweens.MoveTo(TopMenu, p with { Y = TopMenu_y }, 0.4f, null, 0.1f);
        }
    }

    public void PrevPageHandle(EventData? e = null)
    {
        ButtonSound();
        PrevPage();
    }

    public void NextPageHandle(EventData? e = null)
    {
        ButtonSound();
        NextPage();
    }

    public void PrevPage()
    {
        if (flipReady && prevEnable) flipPage("prev");
    }

    public void NextPage()
    {
        if (flipReady && nextEnable) flipPage("next");
    }

    public void BackMenuHandle(EventData? e = null)
    {
        // While the page still slides in (or out) there is nowhere to go yet; the button stays live.
        if (Control == null || Control.Sliding) return;
        ButtonSound();
        MenuButton?.RemoveEventListener(Event.EVENT_MOUSE_UP, BackMenuHandle);
        Control.BackChangePage("menu");
    }

    /// <summary>Which page of the road holds level: "page|first|last"; page -1 (with the last page's
    /// first and last) when none does.</summary>
    public static string getMapInfo(LevelConfig LevelConfig, int level)
    {
        var (page, first, last) = MapInfo(LevelConfig, level);
        return page.ToString(CultureInfo.InvariantCulture) + "|" + first.ToString(CultureInfo.InvariantCulture)
            + "|" + last.ToString(CultureInfo.InvariantCulture);
    }

    private static (int page, int first, int last) MapInfo(LevelConfig LevelConfig, int level)
    {
        var map = LevelConfig.map;
        int first = 1, last = 0;
        if (map == null) return (-1, first, last);
        for (int p = 0; p < map.Count; p++)
        {
            first = last + 1;
            last = first + map[p].Count - 1;
            if (first <= level && level <= last) return (p, first, last);
        }
        return (-1, first, last);
    }

    /// <summary>Builds the page of the current level ("init") or the one after or before the shown one,
    /// and slides it in.</summary>
    public void flipPage(string type)
    {
        if (roadParent == null || LevelConfig.map == null) return;
        int level;
        float holderX;
        switch (type)
        {
            case "init":
                // Before any progress is loaded, or past the last level, the nearest level's page.
                level = Math.Clamp(LevelConfig.current_level, 1, Math.Max(1, LevelConfig.total_level));
                holderX = 0;
                break;
            case "next":
                level = end_id + 1;
                holderX = CoordinateSystem.Game_Width;
                break;
            case "prev":
                level = start_id - 1;
                holderX = -CoordinateSystem.Game_Width;
                break;
            default:
                return;
        }
        var (page, first, last) = MapInfo(LevelConfig, level);
        if (page < 0) return;

        flipReady = false;
        beforepageObject = curentpageObject;
        BeforeSelectObj_ary = SelectObj_ary;
        curentpageObject = Empty(roadParent, "page");
        SelectObj_ary = new List<SelectPointBase>();
        var holderAt = curentpageObject.WorldPosition;
        curentpageObject.WorldPosition = holderAt with { X = holderX };

        map_id = page;
        start_id = first;
        end_id = last;
        prevEnable = start_id > 1;
        nextEnable = end_id < LevelConfig.total_level;

        var entries = LevelConfig.map[map_id];
        for (int k = 0; k < entries.Count; k++)
        {
            int levelid = start_id + k;
            if (levelid > LevelConfig.total_level) continue;
            var pairs = Pairs(entries[k]);
            for (int n = 0; n < pairs.Count; n++)
            {
                var local = RoadPoint(pairs[n]);
                if (n == 0)
                {
                    var icon = Make<LevelSelectThume>(selectThume_link, local);
                    if (icon == null) break;
                    icon.init(levelid);
                    PlaceMarkerAt(icon, levelid);
                    // No dots after the last level.
                    if (levelid == LevelConfig.total_level) break;
                }
                else
                {
                    // A dot lights up once the level it leads to is open.
                    Make<SelectPointBase>(selectPoint_link, local)?.init(levelid + 1);
                }
            }
        }

        flipPrev?.gameObject.SetActive(prevEnable);
        flipNext?.gameObject.SetActive(nextEnable);

        if (LevelConfig.unlock_level < start_id && PageLock_link != null)
        {
            var veil = PageLock_link.Instantiate(curentpageObject);
            veil.LocalPosition = new Vector3(0, Session.clip_height, 0);
            veil.WorldPosition = veil.WorldPosition with { Z = -2 };
        }

        if (type == "init")
        {
            ChangePageComplete();
            return;
        }
        var at = roadParent.WorldPosition;
        float to = type == "next" ? -CoordinateSystem.Game_Width : CoordinateSystem.Game_Width;
        Scene.Tweens.MoveTo(roadParent, at with { X = to }, FlipTime).OnComplete(nameof(ChangePageComplete), gameObject);
    }

    /// <summary>The marker goes on the icon of the current level, or on the level won last when it is to
    /// walk from there to the newly opened one on this page.</summary>
    private void PlaceMarkerAt(LevelSelectThume icon, int levelid)
    {
        int P = LevelConfig.before_level, Q = LevelConfig.current_level;
        if (!faceShow)
        {
            bool qHere = start_id <= Q && Q <= end_id;
            bool pHere = start_id <= P && P <= end_id;
            if (P != -1 && levelid == P && Q == P + 1 && qHere)
            {
                ShowMarkerOn(icon);
                before_pos = SelectObj_ary.Count;
                faceShow = true;
            }
            else if (levelid == Q && !(Q == P + 1 && pHere))
            {
                ShowMarkerOn(icon);
                faceShow = true;
            }
        }
        if (levelid == Q) current_pos = SelectObj_ary.Count;
    }

    private void ShowMarkerOn(LevelSelectThume icon)
    {
        if (YouIconObject == null) return;
        YouIconObject.visible = true;
        YouIconObject.gameObject.LocalPosition = Lifted(icon);
    }

    private static Vector3 Lifted(SelectPointBase item)
    {
        var p = item.gameObject.WorldPosition;
        return new Vector3(p.X, p.Y + MarkerLift, 0);
    }

    /// <summary>The end of a flip (or the first page in place): the old page goes, the road is back at
    /// the origin, and the marker walks when it is due to.</summary>
    public void ChangePageComplete()
    {
        foreach (var item in BeforeSelectObj_ary)
            if (!item.IsDestroyed) item.Dispose();
        BeforeSelectObj_ary = new List<SelectPointBase>();
        if (beforepageObject is { IsDestroyed: false }) beforepageObject.Destroy();
        beforepageObject = null;

        var marker = YouIconObject is { IsDestroyed: false } ? YouIconObject : null;
        var markerAt = marker?.gameObject.WorldPosition ?? Vector3.Zero;
        if (roadParent != null) roadParent.WorldPosition = Vector3.Zero;
        if (curentpageObject != null) curentpageObject.WorldPosition = Vector3.Zero;
        if (marker != null && marker.visible) marker.gameObject.WorldPosition = markerAt;

        if (!faceShow && marker != null) marker.visible = false;

        if (before_pos != -1 && current_pos != -1 && faceShow && marker != null && before_pos <= current_pos
            && current_pos <= SelectObj_ary.Count)
        {
            var path = new List<Vector3>();
            for (int k = before_pos; k <= current_pos; k++) path.Add(Lifted(SelectObj_ary[k - 1]));
            marker.gameObject.WorldPosition = path[0];
            Scene.Tweens.MovePath(marker.gameObject, path, WalkSpeed, Ease.Linear, WalkDelay)
                .OnStart(nameof(MoveYouIconStart), gameObject)
                .OnComplete(nameof(MoveYouIconComplete), gameObject);
            return;
        }
        before_pos = current_pos = -1;
        flipReady = true;
        faceShow = false;
    }

    public void MoveYouIconStart() => YouIconObject?.SetLightGone(true);

    public void MoveYouIconComplete()
    {
        before_pos = current_pos = -1;
        faceShow = false;
        flipReady = true;
        YouIconObject?.SetLightGone(false);
        // The walk is shown once only.
        LevelConfig.before_level = LevelConfig.current_level;
    }

    public override void Dispose()
    {
        foreach (var item in SelectObj_ary)
            if (!item.IsDestroyed) item.Dispose();
        foreach (var item in BeforeSelectObj_ary)
            if (!item.IsDestroyed) item.Dispose();
        SelectObj_ary = new List<SelectPointBase>();
        BeforeSelectObj_ary = new List<SelectPointBase>();
        if (YouIconObject is { IsDestroyed: false }) YouIconObject.Dispose();
        YouIconObject = null;
        flipPrev?.RemoveEventListener(Event.EVENT_MOUSE_UP, PrevPageHandle);
        flipNext?.RemoveEventListener(Event.EVENT_MOUSE_UP, NextPageHandle);
        base.Dispose();
    }

    // ---- pieces ----

    private T? Make<T>(Template? link, Vector3 local) where T : SelectPointBase
    {
        if (link == null || curentpageObject == null) return null;
        var o = link.Instantiate(curentpageObject);
        var item = o.GetComponent<T>();
        if (item == null)
        {
            o.Destroy();
            return null;
        }
        o.LocalPosition = local;
        item.Game = Control;
        SelectObj_ary.Add(item);
        return item;
    }

    /// <summary>A road position (Flash design pixels) on its page holder, in world units, following the
    /// screen fitting.</summary>
    private Vector3 RoadPoint(Vector2 flash) => new(
        CoordinateSystem.FlashXToWorldX(flash.X) / 100f,
        (CoordinateSystem.FlashYToWorldY(flash.Y) + Session.clip_height * 100f) / 100f,
        0);

    /// <summary>The (x, y) pairs of a road entry; a part that is not a number ends the entry there.</summary>
    private static List<Vector2> Pairs(string entry)
    {
        var parts = entry.Split('|');
        var list = new List<Vector2>(parts.Length / 2);
        for (int k = 0; k + 1 < parts.Length; k += 2)
        {
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(parts[k + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                break;
            list.Add(new Vector2(x, y));
        }
        return list;
    }

    private SceneObject Empty(SceneObject parent, string name)
    {
        var o = empty_link != null ? empty_link.Instantiate(parent) : new SceneObject(name, parent);
        o.Name = name;
        return o;
    }

    private void ButtonSound() => Control?.Sound?.PlaySound(GameConfig.ButtonClip, 0.3f, 0);
}
