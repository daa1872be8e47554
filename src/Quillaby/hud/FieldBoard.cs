using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>One target card: which kind of piece, which one, how many.</summary>
public partial class FieldBoard : Component
{
    /// <summary>The pictures of the five target kinds, indexed by the target's id.</summary>
    public Template[]? candy, font, Lock, Drop, Stars;
    /// <summary>The count; none once the target is done.</summary>
    public GameScoreScript? NumObj;
    /// <summary>The done mark, shown when the count reaches 0.</summary>
    public SceneObject? Ok;
    /// <summary>The picture of the target.</summary>
    public SceneObject? ViewObj;
    public string Types = "C";
    public int Id;
    /// <summary>The count at the start of the level.</summary>
    public int Num;
    public MainPage? Game;
    /// <summary>The card's background, shown once the card sits in its slot.</summary>
    public SceneObject? BgImage;

    // The picture's own scale: every shake ends back on it.
    private Vector3 _viewScale = Vector3.One;

    public void init(string type, int id, int num)
    {
        Types = type;
        Id = id;
        Num = num;
        HideBg();
        var (pictures, scale) = PictureOf(type, id);
        var t = pictures != null && id >= 0 && id < pictures.Length ? pictures[id] : null;
        if (t != null)
        {
            ViewObj = t.Instantiate(gameObject);
            var p = gameObject.WorldPosition;
            ViewObj.WorldPosition = new Vector3(p.X, p.Y, 0);
            if (scale is float s) ViewObj.LocalScale = new Vector3(s, s, s);
            _viewScale = ViewObj.LocalScale;
        }
        if (NumObj != null)
        {
            NumObj.init();
            NumObj.setNumber(Num);
        }
    }

    /// <summary>The picture set of a kind and the scale it is shown at (null: as the template).</summary>
    private (Template[]? pictures, float? scale) PictureOf(string type, int id) => type switch
    {
        "C" => (candy, null),
        "F" => (font, 0.8f),
        "L" => (Lock, id == 0 ? 0.8f : 1.4f),
        "D" => (Drop, null),
        "S" => (Stars, null),
        _ => (null, null),
    };

    public void HideBg() => BgImage?.SetActive(false);

    public void ShowBg() => BgImage?.SetActive(true);

    public void TweenNum() => NumObj?.TweenToNumber(Num, null);

    /// <summary>A counted piece arrived: the count shows Value, the picture shakes; at 0 the done mark replaces the count.</summary>
    public void Change(int Value)
    {
        NumObj?.TweenToNumber(Value, null);
        if (ViewObj is { IsDestroyed: false })
        {
            // Pieces arrive in quick runs: a shake starts from the picture's own scale, never from a shaken one.
            Scene.Tweens.StopAll(ViewObj);
            ViewObj.LocalScale = _viewScale;
            Scene.Tweens.ShakeScale(ViewObj, new Vector3(0.4f, 0.4f, 0), 0.4f);
        }
        if (Value <= 0 && !(Ok?.ActiveSelf ?? false))
        {
            if (NumObj != null && !NumObj.IsDestroyed) NumObj.gameObject.Destroy();
            NumObj = null;
            Ok?.SetActive(true);
        }
    }

    /// <summary>Hands this card to slot t_num of the target bar.</summary>
    public void flyTo(int t_num) => Game?.SetFieldMission(t_num, this);

    public void Dispose()
    {
        Game = null;
        if (ViewObj is { IsDestroyed: false }) ViewObj.Destroy();
        ViewObj = null;
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }
}
