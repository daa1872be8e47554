using Quillaby.Engine;

namespace Quillaby;

/// <summary>One slot of the target bar: the card handed to it and the count still to go.</summary>
public partial class littleboard : Component
{
    public Template? TimerLink;
    public IntervalTimer? moving;
    public MainPage? Game;
    public Spline? spX, spY;
    public float Scale = 0.8f;
    /// <summary>Remaining count of the target; -1 until a card arrives.</summary>
    public int Num = -1;

    public void init() => moving = IntervalTimer.Make(TimerLink, gameObject);

    public void Reduce()
    {
        if (Num > 0) Num--;
    }

    public void Change()
    {
        if (!HasCard) return;
        SoundManage.Instance?.PlaySound(GameConfig.FlyTargetpClip, 1, 0.1f);
        ChangeCard();
    }

    /// <summary>The card handed to this slot.</summary>
    public FieldBoard? FieldMission;

    /// <summary>Whether a card sits in the slot.</summary>
    public bool HasCard => FieldMission is { IsDestroyed: false };

    public string? Types => HasCard ? FieldMission!.Types : null;
    public int Id => HasCard ? FieldMission!.Id : -1;
    public bool Success => HasCard && Num <= 0 && Num != -1;

    partial void ChangeCard();
}
