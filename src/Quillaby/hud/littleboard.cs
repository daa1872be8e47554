using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>One slot of the target bar: the card handed to it and the count still to go.</summary>
public partial class littleboard : GamePart
{
    public Template? TimerLink;
    /// <summary>The card handed to this slot.</summary>
    public FieldBoard? FieldMission;
    /// <summary>The slot's own timer: it carries the card's flight.</summary>
    public IntervalTimer? moving;
    public MainPage? Game;
    /// <summary>The flight's x and y curves, in Flash coordinates.</summary>
    public Spline? spX, spY;
    /// <summary>The card's scale once it sits in the slot.</summary>
    public float Scale = 0.8f;
    /// <summary>Remaining count of the target; -1 until a card arrives.</summary>
    public int Num = -1;

    public void init() => moving = IntervalTimer.Make(TimerLink, gameObject);

    public void Reduce()
    {
        if (Num > 0) Num--;
    }

    /// <summary>A counted piece has arrived: the card shows the slot's count.</summary>
    public void Change()
    {
        if (!HasCard) return;
        Session.Sound?.PlaySound(GameConfig.FlyTargetpClip, 1, 0.1f);
        ChangeCard();
    }

    /// <summary>Whether a card sits in the slot.</summary>
    public bool HasCard => FieldMission is { IsDestroyed: false };

    public string? Types => HasCard ? FieldMission!.Types : null;
    public int Id => HasCard ? FieldMission!.Id : -1;
    public bool Success => HasCard && Num <= 0 && Num != -1;

    partial void ChangeCard();

    partial void ChangeCard() => FieldMission!.Change(Num);

    /// <summary>Takes the card over from the start panel and flies it here.</summary>
    public void SetFieldMission(FieldBoard target)
    {
        if (FieldMission != null && FieldMission != target && !FieldMission.IsDestroyed) FieldMission.Dispose();
        FieldMission = target;
        target.gameObject.SetParent(gameObject);
        Num = target.Num;
        Fly();
    }

    /// <summary>The card draws back a little, then flies into the slot, shrinking to <see cref="Scale"/>.</summary>
    private void Fly()
    {
        var card = FieldMission!.gameObject.WorldPosition;
        var here = gameObject.WorldPosition;
        float sx = CoordinateSystem.WorldXToFlashX(card.X * 100f);
        float sy = CoordinateSystem.WorldYToFlashY(card.Y * 100f);
        float ex = CoordinateSystem.WorldXToFlashX(here.X * 100f);
        // 10 design pixels above the slot's centre.
        float ey = CoordinateSystem.WorldYToFlashY(here.Y * 100f) - 10f;

        var rnd = Scene.Random;
        float r1 = rnd.Range(-0.1f, 0.1f);
        spX = new Spline(sx, ex + (sx - ex) * (1.05f + r1), ex);
        spY = new Spline(sy, ey + (sy - ey) * 1.05f, ey);
        float time = 0.5f + rnd.Range(0f, 0.3f);

        if (moving == null || moving.IsDestroyed) moving = IntervalTimer.Make(TimerLink, gameObject);
        moving.ClearInterval();
        var para = new Hashtable { ["endX"] = ex, ["endY"] = ey };
        moving.StartIntervalLoopInTimer(nameof(OnMoveing), para, gameObject, nameof(OnMoveComplete), para, time, 0);
    }

    public void OnMoveing(Hashtable Para)
    {
        if (!HasCard || spX == null || spY == null) return;
        float t = NumEffect.FloatOf(Para, "Percent");
        var o = FieldMission!.gameObject;
        float s = 1 - t * (1 - Scale);
        o.LocalScale = new Vector3(s, s, s);
        o.WorldPosition = new Vector3(
            CoordinateSystem.FlashXToWorldX(spX.getPoint(t)) / 100f,
            CoordinateSystem.FlashYToWorldY(spY.getPoint(t)) / 100f, 0);
    }

    public void OnMoveComplete(Hashtable Para)
    {
        moving?.ClearInterval();
        if (!HasCard) return;
        var o = FieldMission!.gameObject;
        o.LocalScale = new Vector3(Scale, Scale, Scale);
        o.WorldPosition = new Vector3(
            CoordinateSystem.FlashXToWorldX(NumEffect.FloatOf(Para, "endX")) / 100f,
            CoordinateSystem.FlashYToWorldY(NumEffect.FloatOf(Para, "endY")) / 100f, 0);
        FieldMission.ShowBg();
        FieldMission.TweenNum();
    }

    public void Dispose()
    {
        if (FieldMission != null && !FieldMission.IsDestroyed) FieldMission.Dispose();
        FieldMission = null;
        spX = spY = null;
        Game = null;
        if (moving != null && !moving.IsDestroyed) moving.Dispose();
        moving = null;
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }
}
