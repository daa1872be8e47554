using System.Numerics;
using Quillaby.Art;
using Quillaby.Cli;
using Quillaby.Engine;
using static Quillaby.Editor.EditorDraw;

namespace Quillaby.Editor;

/// <summary>The goal picker: a goal's kind chosen from the pictures of every kind with their names, its count
/// moved by 1 or 10, and taking the goal off as an action of its own.</summary>
public sealed partial class LevelEditor
{
    public const int CountStep = 10, MaxGoalCount = 9999;

    /// <summary>The goal slot the picker is open on, or -1.</summary>
    public int Picking { get; private set; } = -1;
    /// <summary>The kind the picker's keyboard highlight is on (an index of <see cref="GoalKinds"/>).</summary>
    public int PickHighlight { get; private set; }

    private SceneObject _picker = null!, _pickerKinds = null!;
    private TextRenderer _pickerTitle = null!, _pickerCount = null!;

    public const float PickerTop = 2.0f, PickerBottom = -1.45f;
    private const int PickerColumns = 4;

    /// <summary>Every kind a goal can have with the level's tile kinds: each tile kind in play, floor layers, rocks
    /// and locks, drop items, stars.</summary>
    public List<(string kind, int id)> GoalKinds() => TargetChoices().Where(c => c.kind != "").ToList();

    /// <summary>A goal kind's name, in the player's words.</summary>
    public string GoalName(string kind, int id) => Texts.Get(Scene, "Editor.Goal." + kind + Num(id)) is { Length: > 0 } s && !s.StartsWith("Editor.", StringComparison.Ordinal)
        ? s : kind + Num(id);

    private void BuildPicker()
    {
        float cy = (PickerTop + PickerBottom) / 2, h = PickerTop - PickerBottom;
        _picker = new SceneObject("GoalPicker", View);
        var back = Rect(_picker, 0, cy, 4.7f, h, new Color4(0.1f, 0.03f, 0.24f, 0.98f), 50, "PickerBack");
        back.AddComponent<Collider2D>().Size = new Vector2(4.7f, h); // the board under it takes no strokes
        _pickerTitle = Text(_picker, "", 0, PickerTop - 0.17f, 0.15f, 52, name: "PickerTitle");
        _pickerKinds = new SceneObject("PickerKinds", _picker);
        float y = PickerBottom + 0.6f;
        Button(_picker, "GoalLess10", -1.9f, y, 0.52f, 0.34f, "-10", () => StepGoalCount(-CountStep), repeats: true, order: 52, textSize: 0.13f);
        Button(_picker, "GoalLess1", -1.34f, y, 0.46f, 0.34f, "-1", () => StepGoalCount(-1), repeats: true, order: 52, textSize: 0.13f);
        _pickerCount = Text(_picker, "", -0.88f, y, 0.16f, 54, name: "PickerCount");
        Button(_picker, "GoalMore1", -0.42f, y, 0.46f, 0.34f, "+1", () => StepGoalCount(1), repeats: true, order: 52, textSize: 0.13f);
        Button(_picker, "GoalMore10", 0.14f, y, 0.52f, 0.34f, "+10", () => StepGoalCount(CountStep), repeats: true, order: 52, textSize: 0.13f);
        Button(_picker, "GoalRemove", 1.02f, y, 0.96f, 0.34f, Texts.Get(Scene, "Editor.Goal.Remove"), RemoveGoal, order: 52, textSize: 0.11f);
        Button(_picker, "GoalClose", 1.88f, y, 0.62f, 0.34f, Texts.Get(Scene, "Editor.Goal.Close"), ClosePicker, order: 52, textSize: 0.11f);
        Text(_picker, Texts.Get(Scene, "Editor.Goal.Keys"), 0, PickerBottom + 0.2f, 0.1f, 52, ink: Dim, bold: false, name: "PickerKeys");
        _picker.SetActive(false);
    }

    /// <summary>A tap on a goal's picture: the picker opens on that goal (a tap on the empty slot first adds a goal
    /// of the first tile kind); a tap on the goal it is open on closes it.</summary>
    public void PickGoal(int slot)
    {
        if (slot == Picking) { ClosePicker(); return; }
        if (slot >= Record.target.Count)
        {
            if (Record.target.Count >= LevelFile.MaxTargets) return;
            var (kind, id) = GoalKinds()[0];
            Edit(() => Record.target.Add(new TargetUO(kind, id, CountStep)));
            slot = Record.target.Count - 1;
        }
        EndStroke();
        Picking = slot;
        var t = Record.target[slot];
        PickHighlight = Math.Max(0, GoalKinds().FindIndex(c => c.kind == t.Types && c.id == t.Id));
        _picker.SetActive(true);
        RefreshPicker();
        Say(T("Editor.Say.GoalPick", slot + 1));
    }

    public void ClosePicker()
    {
        if (Picking < 0) return;
        Picking = -1;
        _picker.SetActive(false);
        Say("");
    }

    /// <summary>The open goal takes kind number <paramref name="n"/> of <see cref="GoalKinds"/>; its count stays.</summary>
    public void ChooseGoalKind(int n)
    {
        if (Picking < 0 || Picking >= Record.target.Count) return;
        var kinds = GoalKinds();
        if (n < 0 || n >= kinds.Count) return;
        var (kind, id) = kinds[n];
        var t = Record.target[Picking];
        PickHighlight = n;
        if (t.Types != kind || t.Id != id) Edit(() => { t.Types = kind; t.Id = id; });
        RefreshPicker();
        Say(T("Editor.Say.GoalKind", Picking + 1, GoalName(kind, id), t.Num));
    }

    /// <summary>The open goal's count moves by <paramref name="step"/> (kept between 1 and 9999).</summary>
    public void StepGoalCount(int step)
    {
        if (Picking < 0 || Picking >= Record.target.Count) return;
        SetTargetCount(Picking, Record.target[Picking].Num + step);
        RefreshPicker();
    }

    /// <summary>Takes the open goal off the level; the goals after it move up one.</summary>
    public void RemoveGoal()
    {
        if (Picking < 0 || Picking >= Record.target.Count) return;
        int slot = Picking;
        string name = GoalName(Record.target[slot].Types, Record.target[slot].Id);
        Edit(() => Record.target.RemoveAt(slot));
        ClosePicker();
        Say(T("Editor.Say.GoalOff", slot + 1, name));
    }

    /// <summary>The picker's keys: 5 to 8 open it on a goal, Left and Right walk the kinds, Enter or Space takes one, Up and
    /// Down move the count by 1, PageUp and PageDown by 10, X takes the goal off, Esc closes.</summary>
    private bool PickerKey(KeyCode key)
    {
        // 5 to 8 open the picker on goals 1 to 4, from the board as from the picker
        if (key is >= KeyCode.Digit5 and <= KeyCode.Digit8 && key - KeyCode.Digit5 is var slot && slot <= Record.target.Count)
        {
            if (slot != Picking) PickGoal(slot);
            return true;
        }
        if (Picking < 0) return false;
        int count = GoalKinds().Count;
        switch (key)
        {
            case KeyCode.Left: MoveHighlight(-1, count); break;
            case KeyCode.Right: MoveHighlight(1, count); break;
            // held arrows repeat, so the count runs on by ones while Up or Down is held
            case KeyCode.Up: StepGoalCount(1); break;
            case KeyCode.Down: StepGoalCount(-1); break;
            case KeyCode.Enter or KeyCode.Space: ChooseGoalKind(PickHighlight); break;
            case KeyCode.PageUp: StepGoalCount(CountStep); break;
            case KeyCode.PageDown: StepGoalCount(-CountStep); break;
            case KeyCode.X: RemoveGoal(); break;
            case KeyCode.Escape: ClosePicker(); break;
            case KeyCode.Undo or KeyCode.Redo or KeyCode.Save: return false;
        }
        return true;
    }

    private void MoveHighlight(int step, int count)
    {
        int n = PickHighlight + step;
        if (n < 0 || n >= count) return; // the highlight stops at the ends, so held keys end where they aim
        PickHighlight = n;
        RefreshPicker();
        var (kind, id) = GoalKinds()[n];
        Say(T("Editor.Say.GoalHighlight", GoalName(kind, id)));
    }

    private void RefreshPicker()
    {
        if (Picking < 0) return;
        if (Picking >= Record.target.Count) { ClosePicker(); return; }
        var t = Record.target[Picking];
        _pickerTitle.Text = Texts.Format(Scene, "Editor.Goal.Title", Picking + 1);
        _pickerCount.Text = Num(t.Num);
        foreach (var ch in _pickerKinds.Children.ToList()) ch.Destroy();
        var kinds = GoalKinds();
        float top = PickerTop - 0.62f, rowH = 0.6f, colW = 1.14f;
        for (int n = 0; n < kinds.Count; n++)
        {
            var (kind, id) = kinds[n];
            int k = n;
            float x = (n % PickerColumns - (PickerColumns - 1) / 2f) * colW, y = top - (n / PickerColumns) * rowH;
            bool chosen = kind == t.Types && id == t.Id;
            var b = Button(_pickerKinds, "GoalKind-" + kind + Num(id), x, y, colW - 0.06f, rowH - 0.06f, "", () => ChooseGoalKind(k),
                order: 52, tint: chosen ? Gold : new Color4(0.75f, 0.7f, 0.95f, 1f));
            if (TargetArt(kind, id) is { } art) Pic(b.gameObject, art, 0, 0.09f, 0.3f, 54);
            Text(b.gameObject, GoalName(kind, id), 0, -0.17f, 0.105f, 55, name: "KindName");
            if (n == PickHighlight) Ring(b.gameObject, Vector2.Zero, colW - 0.02f, rowH - 0.02f, 0.035f, 56).Name = "PickerRing";
        }
    }
}
