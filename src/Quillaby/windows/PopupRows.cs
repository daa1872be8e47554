using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>What the rows of a pop-up share: their height, and making one of their pictures by index.</summary>
public abstract class PopupRow : GamePart
{
    /// <summary>Design pixels.</summary>
    public int height;

    protected static int TitleId(Hashtable? para) => para?["title_id"] is int id ? id : 0;

    protected static string ButtonNameOf(Hashtable? para) => para?["ButtonName"] as string ?? "";

    /// <summary>Picture <paramref name="id"/> of the array, as a child of the row at that world point; none when
    /// the array has no such picture.</summary>
    protected SceneObject? MakeContent(Template[]? pictures, int id, float dx, float dy)
    {
        if (pictures == null || id < 0 || id >= pictures.Length || pictures[id] == null) return null;
        var o = pictures[id].Instantiate(gameObject);
        var p = gameObject.WorldPosition;
        o.WorldPosition = new Vector3(p.X + dx, p.Y + dy, p.Z);
        return o;
    }

    public virtual void Dispose()
    {
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }
}

/// <summary>The title row.</summary>
public class wintop : PopupRow
{
    public Template[]? title;

    public wintop() => height = 42;

    public void init(Hashtable para) => MakeContent(title, TitleId(para), 1.1f, -(height / 3) * 0.02f);
}

/// <summary>The message row.</summary>
public class wintopMess : PopupRow
{
    public Template[]? message;

    public wintopMess() => height = 40;

    public void init(Hashtable para) => MakeContent(message, TitleId(para), 1.1f, -(height / 3) * 0.02f);
}

/// <summary>What the two button rows share: the caption on the button, and the press reported to the pop-up.</summary>
public abstract class PopupButtonRow : PopupRow
{
    public Popup? Popup_Root;
    public Template[]? title;
    public GameButton? ButtonBG;
    public string ButtonName = "";

    public void init(Hashtable para)
    {
        ButtonName = ButtonNameOf(para);
        MakeContent(title, TitleId(para), 1.1f, -height / 200f);
        ButtonBG?.AddEventListener(Event.EVENT_MOUSE_UP, OnButtonUp);
    }

    private void OnButtonUp(EventData e) => ButtonHandle();

    public void ButtonHandle() => Popup_Root?.DoButtonHandle(ButtonName);

    public override void Dispose()
    {
        Popup_Root = null;
        base.Dispose();
    }
}

/// <summary>A button in the middle of the pop-up.</summary>
public class wincenterbutton : PopupButtonRow
{
    public wincenterbutton() => height = 35;
}

/// <summary>The button that closes the frame at the bottom.</summary>
public class winButtomButton : PopupButtonRow
{
    public winButtomButton() => height = 40;
}
