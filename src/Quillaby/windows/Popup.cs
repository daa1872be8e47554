using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>One entry of a pop-up: 0 title, 1 message, 2 centre button, 3 bottom button, 4 picture.</summary>
public class poppara
{
    public int type;
    /// <summary>Which title, message or caption of the row.</summary>
    public int title_id;
    /// <summary>For buttons: the name reported when pressed.</summary>
    public string ButtonName = "";
    public string imageurl = "";

    public poppara() { }

    public poppara(int type, int title_id = 0, string ButtonName = "")
    {
        this.type = type;
        this.title_id = title_id;
        this.ButtonName = ButtonName;
    }
}

/// <summary>A small window stacked from rows; a pressed button closes it and reports the button's name to the page.</summary>
public class Popup : WindowsBase
{
    public Template? wintop_link, wintopMess_link, wincenterbutton_link, winButtomButton_link, winImageload_link;
    public int window_width = 220;
    public int window_height;
    public float init_x;
    /// <summary>Running height of the rows stacked so far, design pixels.</summary>
    public float init_y;
    public List<Component>? ObjAry;

    /// <summary>Builds the rows from the entries, top to bottom, centres the stack and grows the window in.</summary>
    public void init(IList<poppara> popAry)
    {
        ObjAry = new List<Component>();
        init_y = 0;
        var P = gameObject.Parent ?? gameObject;
        foreach (var para in popAry)
        {
            if (para == null) continue;
            var row = MakeRow(para.type);
            if (row == null) continue;
            var p = P.WorldPosition;
            row.gameObject.WorldPosition = new Vector3(p.X, p.Y - init_y / 100f, p.Z);
            init_y += RowHeight(row);
            var table = new Hashtable { ["title_id"] = para.title_id };
            switch (row)
            {
                case wintop t: t.init(table); break;
                case wintopMess m: table["ButtonName"] = para.ButtonName; m.init(table); break;
                case wincenterbutton c: table["ButtonName"] = para.ButtonName; c.Popup_Root = this; c.init(table); break;
                case winButtomButton b: table["ButtonName"] = para.ButtonName; b.Popup_Root = this; b.init(table); break;
                case winImageload i: i.Popup_Root = this; i.init(new Hashtable()); break;
            }
            ObjAry.Add(row);
        }
        // The rows are 2.2 wide from their left edge: centre them on the page, and lift the stack by half
        // its height, rounded up to a whole world unit.
        float lift = MathF.Ceiling(init_y * 0.5f / 100f);
        foreach (var row in ObjAry)
        {
            var w = row.gameObject.WorldPosition;
            row.gameObject.WorldPosition = new Vector3(w.X - 1.1f, w.Y + lift, w.Z);
        }
        base.init();
    }

    private Component? MakeRow(int type)
    {
        Template? link = type switch
        {
            0 => wintop_link,
            1 => wintopMess_link,
            2 => wincenterbutton_link,
            3 => winButtomButton_link,
            4 => winImageload_link,
            _ => null,
        };
        if (link == null) return null;
        var o = link.Instantiate(gameObject);
        Component? row = type switch
        {
            0 => o.GetComponent<wintop>(),
            1 => o.GetComponent<wintopMess>(),
            2 => o.GetComponent<wincenterbutton>(),
            3 => o.GetComponent<winButtomButton>(),
            _ => o.GetComponent<winImageload>(),
        };
        if (row == null) o.Destroy();
        return row;
    }

    private static int RowHeight(Component row) => row switch
    {
        wintop t => t.height,
        wintopMess m => m.height,
        wincenterbutton c => c.height,
        winButtomButton b => b.height,
        winImageload i => i.height,
        _ => 0,
    };

    /// <summary>The bottom button (close) is where the focus starts and what Esc presses; the answers
    /// (rate, view) are only ever chosen on purpose.</summary>
    public override GameButton? MainButton =>
        ObjAry?.OfType<winButtomButton>().Select(b => b.ButtonBG).LastOrDefault(b => b != null);

    /// <summary>A button row was pressed: shrink, then report the name.</summary>
    public void DoButtonHandle(string Name) => Hide(Name);

    /// <summary>The page disposes the pop-up and acts on the name; without a page the pop-up just goes.</summary>
    public override void WindowsOut(string Type)
    {
        if (Game is { IsDestroyed: false } page) Handlers.Send(page.gameObject, nameof(PageInterface.PopUpCloseHandle), Type);
        else Dispose();
    }

    public override void Dispose()
    {
        if (ObjAry != null)
        {
            foreach (var row in ObjAry)
            {
                switch (row)
                {
                    case wintop t: t.Dispose(); break;
                    case wintopMess m: m.Dispose(); break;
                    case wincenterbutton c: c.Dispose(); break;
                    case winButtomButton b: b.Dispose(); break;
                    case winImageload i: i.Dispose(); break;
                }
            }
            ObjAry = null;
        }
        base.Dispose();
    }
}
