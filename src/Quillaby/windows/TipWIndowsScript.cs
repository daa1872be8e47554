using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>A tip of the play page: a framed text sized to its rows, below or above the point it explains,
/// with an arrow on that point and a close button.</summary>
public class TipWIndowsScript : WindowsBase
{
    /// <summary>The tip body; the text, the frame pieces and the close button move with it.</summary>
    public SceneObject? TipInfo;
    public GameButton? CloseButton;
    public SceneObject? Top_BG, Center_BG, Buttom_BG;
    /// <summary>The text of each tip number.</summary>
    public Template[]? Tip_link;
    /// <summary>The number of text rows of each tip number.</summary>
    public int[]? Tip_row;
    public Template? Arrow_link;
    public SceneObject? Arrow_Obj;
    public float top_height = 61;
    public float center_height = 24;
    public float buttom_height = 17;
    public float row_height = 26;
    public float arrow_height = 55;

    public override GameButton? MainButton => CloseButton;

    /// <summary>The page hands itself over when it makes the tip.</summary>
    public void SetGame(PageInterface page) => Game = page;

    /// <summary>Lays the tip out for "N" at the world point ("x", "y"); shown at once, without growing in.</summary>
    public void init(Hashtable Para)
    {
        int N = Para["N"] is int n ? n : 0;
        float x = ToFloat(Para["x"]), y = ToFloat(Para["y"]);
        int rows = Tip_row != null && N >= 0 && N < Tip_row.Length ? Tip_row[N] : 1;

        // Design y counts down from the top; rounded so a point's float noise cannot flip the side it goes.
        float a = MathF.Round(CoordinateSystem.WorldYToFlashY(y * 100f), 3);
        float b = row_height * rows + 10;

        if (Tip_link != null && N >= 0 && N < Tip_link.Length && Tip_link[N] != null && TipInfo != null)
        {
            var text = Tip_link[N].Instantiate(TipInfo);
            text.WorldPosition = new Vector3(0, 0.1f, 0);
        }
        if (Center_BG != null) Center_BG.LocalScale = new Vector3(1, b / center_height, 1);
        float h = Center_BG != null ? CoordinateSystem.WorldYToFlashY(Center_BG.WorldPosition.Y * 100f) : CoordinateSystem.WorldYToFlashY(0);
        if (Top_BG != null) Top_BG.WorldPosition = new Vector3(0, CoordinateSystem.FlashYToWorldY(h - b / 2 - top_height / 2) / 100f, 0);
        if (Buttom_BG != null) Buttom_BG.WorldPosition = new Vector3(0, CoordinateSystem.FlashYToWorldY(h + b / 2 + buttom_height / 2) / 100f, 0);
        if (CloseButton != null && Buttom_BG != null)
        {
            var c = CloseButton.gameObject.WorldPosition;
            CloseButton.gameObject.WorldPosition = new Vector3(0, Buttom_BG.WorldPosition.Y - 0.04f, c.Z);
        }

        if (Arrow_Obj != null && !Arrow_Obj.IsDestroyed) Arrow_Obj.Destroy();
        Arrow_Obj = Arrow_link?.Instantiate(gameObject);
        Vector3 arrowAt;
        float bodyY;
        if (a + (b + top_height + buttom_height + 10) + arrow_height + 20 > CoordinateSystem.Clip_height - 100)
        {
            // No room below the point on the visible screen: the tip goes above it.
            arrowAt = new Vector3(x + 0.1f, y, 0);
            bodyY = arrowAt.Y + arrow_height / 100f + buttom_height / 100f + b / 2 / 100f;
        }
        else
        {
            arrowAt = new Vector3(x, y, 0);
            bodyY = arrowAt.Y - arrow_height / 100f - top_height / 100f - b / 2 / 100f;
        }
        // The arrow points from where the body ends up to the point, whichever side the body is on.
        var body = new Vector3(0, bodyY, 0);
        if (Arrow_Obj != null)
        {
            Arrow_Obj.WorldPosition = arrowAt;
            Arrow_Obj.LocalEuler = new Vector3(0, 0, MathF.Atan2(arrowAt.Y - body.Y, arrowAt.X - body.X) * 57.29578f);
        }
        if (TipInfo != null) TipInfo.WorldPosition = body;

        CloseButton?.AddEventListener(Event.EVENT_MOUSE_UP, OnClose);
    }

    private static float ToFloat(object? v) => v switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        _ => 0,
    };

    private void OnClose(EventData e) => CloseHandle();

    /// <summary>A click, then the page closes the tip and play goes on; a tip without a page just goes.</summary>
    public void CloseHandle()
    {
        ButtonSound();
        if (Game is MainPage page && !page.IsDestroyed) page.CloseTipHandle();
        else Dispose();
    }

    public override void Dispose()
    {
        if (Arrow_Obj != null && !Arrow_Obj.IsDestroyed) Arrow_Obj.Destroy();
        Arrow_Obj = null;
        base.Dispose();
    }
}
