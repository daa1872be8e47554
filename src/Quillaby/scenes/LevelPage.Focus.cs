using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The map as the keys see it: the ring walks the road over the open levels of the shown page, on
/// past its first or last one onto the next page; a page with no open level has its buttons to focus.</summary>
public partial class LevelPage
{
    /// <summary>Cosine of the widest angle off an arrow's direction that the road may turn and still count as
    /// that way.</summary>
    public const float RoadCone = 0.2f;

    /// <summary>The open levels of the shown page, in road order.</summary>
    public List<LevelSelectThume> OpenLevels() =>
        SelectObj_ary.OfType<LevelSelectThume>()
            .Where(t => !t.IsDestroyed && t.levelId <= LevelConfig.unlock_level && t.levelId >= start_id && t.levelId <= end_id)
            .ToList();

    /// <summary>Whether the shown page's level icons are up (and done flipping in).</summary>
    private bool PageBuilt() => flipReady && SelectObj_ary.OfType<LevelSelectThume>().Any(t => !t.IsDestroyed && t.levelId >= start_id && t.levelId <= end_id);

    /// <summary>The page's own buttons that can be pressed now (the arrows and the way back).</summary>
    private List<SceneObject> PageButtons() =>
        new[] { flipPrev, MenuButton, flipNext }
            .Where(b => b is { IsDestroyed: false } && b.gameObject.ActiveInHierarchy && b.GetComponent<Collider2D>() is { Enabled: true })
            .Select(b => b!.gameObject).ToList();

    /// <summary>The current level when the page shows it, else the open level of the page nearest to it; on a
    /// page of locked levels, the arrow back (or another of its buttons).</summary>
    public override SceneObject? FirstFocus
    {
        get
        {
            var open = OpenLevels();
            // a page not built yet has nothing to focus; one built of locked levels has its buttons
            if (open.Count == 0) return PageBuilt() ? PageButtons().FirstOrDefault() : null;
            int q = LevelConfig.current_level;
            return open.OrderBy(t => Math.Abs(t.levelId - q)).First().gameObject;
        }
    }

    public override IReadOnlyList<SceneObject>? FocusTargets
    {
        get
        {
            var open = OpenLevels();
            return open.Count > 0 ? open.Select(t => t.gameObject).ToList() : PageBuilt() ? PageButtons() : [];
        }
    }

    /// <summary>Along the road: to the level before or after the focused one, whichever lies that way on screen;
    /// past the page's first or last level (toward its flip arrow) onto the next page. Away from the road, the
    /// focus stays. From a button (a page of locked levels), the nearest button that way.</summary>
    public override SceneObject? FocusStep(SceneObject from, Vector2 way)
    {
        if (from.GetComponent<LevelSelectThume>() is not { } here) return null;
        var open = OpenLevels();
        var at = Flat(here.gameObject.WorldPosition);
        float bestCos = RoadCone;
        (SceneObject? icon, int flip) best = (null, 0);
        void Consider(Vector2 to, SceneObject? icon, int flip)
        {
            var d = to - at;
            if (d.LengthSquared() < 1e-6f) return;
            float cos = Vector2.Dot(Vector2.Normalize(d), way);
            if (cos > bestCos) { bestCos = cos; best = (icon, flip); }
        }
        foreach (int step in new[] { -1, 1 })
        {
            int level = here.levelId + step;
            if (open.FirstOrDefault(t => t.levelId == level) is { } icon) Consider(Flat(icon.gameObject.WorldPosition), icon.gameObject, 0);
            else if (step > 0 && level == end_id + 1 && nextEnable && level <= LevelConfig.unlock_level && flipNext != null)
                Consider(Flat(flipNext.gameObject.WorldPosition), null, 1);
            else if (step < 0 && level == start_id - 1 && prevEnable && flipPrev != null)
                Consider(Flat(flipPrev.gameObject.WorldPosition), null, -1);
        }
        if (best.icon != null) return best.icon;
        // onto the next page by the road: its first level on the way forward, its last on the way back
        if (best.flip != 0 && Turn(best.flip) is { } levels) return levels.Count == 0 ? FirstFocus : (best.flip > 0 ? levels[0] : levels[^1]).gameObject;
        return from;
    }

    /// <summary>PageUp and PageDown: the ring goes to the current level when the new page shows it, else to the
    /// page's first level (its last, on the way back).</summary>
    public override SceneObject? TurnKey(int way)
    {
        if (Turn(way) is not { } levels) return null;
        if (levels.Count == 0) return FirstFocus;
        if (levels.FirstOrDefault(t => t.levelId == LevelConfig.current_level) is { } current) return current.gameObject;
        return (way > 0 ? levels[0] : levels[^1]).gameObject;
    }

    public override bool BackKey()
    {
        BackMenuHandle();
        return true;
    }

    /// <summary>Turns the page as its arrow button does; the new page's open levels, or null when it could not turn.</summary>
    private List<LevelSelectThume>? Turn(int way)
    {
        if (!flipReady || (way > 0 ? !nextEnable : !prevEnable)) return null;
        if (way > 0) NextPageHandle();
        else PrevPageHandle();
        return OpenLevels();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
