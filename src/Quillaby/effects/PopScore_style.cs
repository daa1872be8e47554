using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// The rising score label: it pops up, rises and slows for 12 steps of 0.05 s, flickers on steps 9
/// to 11, then shrinks away.
/// </summary>
public class PopScore_style : Sprite
{
    /// <summary>The label's text.</summary>
    public TextRenderer? Txt;
    public int frame;
    public float yJian = 0.015f;
    public float Jian_add = 0.0004f;
    public float y2;

    /// <summary>Steps the label rises before it shrinks away.</summary>
    public const int Steps = 12;

    /// <summary>Made by <see cref="ScenePool.Take"/> from this template: handed back to it when done.</summary>
    public Template? PooledFrom;

    public void init(int score)
    {
        // A label taken back from the pool starts as a new one: it rose, flickered and shrank to nothing.
        frame = 0;
        yJian = 0.015f;
        Jian_add = 0.0004f;
        DalayTime = 0.05f;
        RemoveEnterFrame();
        if (_alpha != 1) alpha = 1;
        gameObject.LocalEuler = default;
        gameObject.LocalScale = Vector3.One;
        if (Txt != null) Txt.Text = ScoreLabels.Text(score);
        y2 = gameObject.WorldPosition.Y;
        DalayTime = 0.05f;
        Scene.Tweens.ScaleFrom(gameObject, Vector3.Zero, 0.3f, Ease.OutBack).OnComplete(nameof(ScoreShow), gameObject);
    }

    public void ScoreShow() => onEnterFrame(nameof(updateFrame), null);

    public void updateFrame()
    {
        yJian -= Jian_add;
        y2 += yJian;
        var w = gameObject.WorldPosition;
        gameObject.WorldPosition = new Vector3(w.X, y2, 0);
        frame++;
        if (frame is >= 9 and <= 11)
        {
            // looks only: a label outlives the turn that scored it, and must not change what the board draws next
            var rnd = Scene.FxRandom;
            float s = 0.95f + rnd.Range(-0.05f, 0.1f);
            gameObject.LocalScale = new Vector3(s, s, s);
            alpha = 0.95f + rnd.Range(-0.05f, 0.05f);
        }
        else if (frame == Steps)
        {
            RemoveEnterFrame();
            Scene.Tweens.ScaleTo(gameObject, Vector3.Zero, 0.3f, Ease.InBack).OnComplete(nameof(Dispose), gameObject);
        }
    }

    public override void Dispose()
    {
        if (PooledFrom == null || gameObject.IsDestroyed)
        {
            base.Dispose();
            return;
        }
        RemoveEnterFrame();
        Scene.Tweens.StopAll(gameObject);
        Scene.Pool.Give(PooledFrom, gameObject);
    }
}

/// <summary>A small score label that rises by a fixed step for 10 steps of 0.05 s and goes.</summary>
public class FlySmallScore : Sprite
{
    public TextRenderer? Txt;
    public int frame;
    public float yJian = 0.015f;
    public float y;

    public const int Steps = 10;

    public void init(int score)
    {
        if (Txt != null) Txt.Text = ScoreLabels.Text(score);
        y = gameObject.WorldPosition.Y;
        DalayTime = 0.05f;
        onEnterFrame(nameof(updateFrame), null);
    }

    public void updateFrame()
    {
        y += yJian;
        var w = gameObject.WorldPosition;
        gameObject.WorldPosition = new Vector3(w.X, y, 0);
        frame++;
        if (frame >= Steps)
        {
            RemoveEnterFrame();
            Dispose();
        }
    }
}

/// <summary>The texts of score labels: the same few scores come again and again, so each is written once.</summary>
internal static class ScoreLabels
{
    private const int Kept = 4096;
    [ThreadStatic] private static string?[]? _texts;

    public static string Text(int score)
    {
        if ((uint)score >= Kept) return score.ToString(CultureInfo.InvariantCulture);
        var texts = _texts ??= new string?[Kept];
        return texts[score] ??= score.ToString(CultureInfo.InvariantCulture);
    }
}
