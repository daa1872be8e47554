using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The level-start panel: drops in with one card per target, sets the top boards going,
/// sends the cards up into the target bar and leaves.</summary>
public class BeginMissionBoard : WindowsBase
{
    /// <summary>Template of a card.</summary>
    public Template? Board_link;
    /// <summary>Calls of the per-frame handler so far.</summary>
    public int frame;
    /// <summary>Spacing of the cards.</summary>
    public float numWidth = 0.82f;
    /// <summary>The cards in target order, until they are handed to the bar.</summary>
    public List<FieldBoard>? Board_ary = new();

    private MainPage? Page => Game as MainPage;

    public void init(List<TargetUO> Target_Ary)
    {
        int size = Target_Ary.Count;
        for (int k = 0; k < size; k++)
        {
            var t = Target_Ary[k];
            var o = Board_link != null ? Board_link.Instantiate(gameObject) : new SceneObject("card", gameObject);
            var card = o.GetComponent<FieldBoard>() ?? o.AddComponent<FieldBoard>();
            o.Name = t.Types + "_" + t.Id.ToString(CultureInfo.InvariantCulture) + "_" + t.Num.ToString(CultureInfo.InvariantCulture);
            card.Game = Page;
            var p = gameObject.WorldPosition;
            o.WorldPosition = new Vector3(p.X + getpositionX(k, size) - 0.16f, p.Y - 0.2f, 0);
            card.init(t.Types, t.Id, t.Num);
            Board_ary?.Add(card);
        }
        Adapte();
        var at = gameObject.WorldPosition;
        Scene.Tweens.MoveFrom(gameObject, new Vector3(at.X, 4.4f, at.Z), Motion.Slide(Scene, 0.7f), Motion.SlideEase(Scene, Ease.OutBack)).OnComplete(nameof(WindowsIn), gameObject);
    }

    /// <summary>X offset of card p of Size from the panel's centre; card 0 is the rightmost.</summary>
    public float getpositionX(int p, int Size) => BoardMission.RowOffset(p, Size, numWidth);

    /// <summary>In place: the call counter starts.</summary>
    public override void WindowsIn()
    {
        DalayTime = 0.018f;
        onEnterFrame(nameof(UpdateHandle), null);
    }

    /// <summary>3rd call: the top boards come in; 15th: the cards fly to their slots; 20th: the panel leaves.</summary>
    public new void UpdateHandle()
    {
        frame++;
        if (frame == 3) Page?.showTopBoard();
        if (frame == 15)
        {
            var cards = Board_ary;
            Board_ary = null;
            if (cards != null)
                for (int k = 0; k < cards.Count; k++) cards[k].flyTo(k);
        }
        if (frame == 20)
        {
            RemoveEnterFrame();
            Hide("");
        }
    }

    /// <summary>Drops out below the screen, then "WindowsOut" with Type.</summary>
    public override void Hide(string? Type = null)
    {
        var p = gameObject.WorldPosition;
        Scene.Tweens.MoveTo(gameObject, new Vector3(p.X, -4.4f, p.Z), Motion.Slide(Scene, 0.5f), Motion.SlideEase(Scene, Ease.InBack)).OnComplete(nameof(WindowsOut), gameObject, Type ?? "");
    }

    public override void WindowsOut(string Type) => Page?.RemoveBeginLevelBoard();

    public override void Dispose()
    {
        Board_ary = null;
        base.Dispose();
    }
}
