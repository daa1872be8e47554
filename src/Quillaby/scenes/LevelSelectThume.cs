using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>A road dot of the level map; it lights up once the level it leads to is open.</summary>
public class SelectPointBase : Sprite
{
    public int levelId;
    /// <summary>Its "unlock" parameter switches the picture to the open look.</summary>
    public Animator? BackGrooud_Obj;
    public string Name = "Point";
    public GameControl? Game;

    public virtual void init(int levelid)
    {
        levelId = levelid;
        if (LevelConfig.unlock_level >= levelid) BackGrooud_Obj?.SetBool("unlock", true);
    }

    public override void Dispose()
    {
        Game = null;
        base.Dispose();
    }
}

/// <summary>A level icon of the map: number, stars and best score, or a lock. A tap on an open one
/// shakes it and starts the level.</summary>
public class LevelSelectThume : SelectPointBase
{
    public GameScoreScript? levelNum;
    public GameScoreScript? ScoreNum;
    public SceneObject? ScoreBG;
    public SceneObject? slock;
    public Animator? star1;
    public Animator? star2;
    public Animator? star3;

    /// <summary>How often the current level's icon pulses, in seconds.</summary>
    public const float PulseTime = 1.5f;

    public LevelSelectThume() => Name = "Name";

    public override void init(int levelid)
    {
        base.init(levelid);
        if (LevelConfig.unlock_level < levelId)
        {
            var col = GetComponent<Collider2D>();
            if (col != null) col.Enabled = false;
            slock?.SetActive(true);
            ScoreBG?.SetActive(false);
            return;
        }
        if (levelNum != null)
        {
            levelNum.init();
            levelNum.setNumber(levelId);
        }
        ScoreNum?.init();
        setStarValue();
        setScoreValue();
        if (levelId == LevelConfig.current_level)
        {
            DalayTime = PulseTime;
            onEnterFrame(nameof(UpdateAnim), null);
        }
    }

    public void setStarValue()
    {
        int stars = GameData.getStarOfLevel(levelId);
        if (stars <= 0) return;
        var all = new[] { star1, star2, star3 };
        for (int k = 0; k < all.Length; k++)
        {
            if (all[k] == null) continue;
            all[k]!.gameObject.SetActive(true);
            if (k < stars) all[k]!.SetBool("light", true);
        }
    }

    public void setScoreValue()
    {
        int score = GameData.getScoreOflevel(levelId);
        if (score <= 0)
        {
            ScoreNum?.gameObject.SetActive(false);
            ScoreBG?.SetActive(false);
            return;
        }
        if (ScoreNum == null) return;
        ScoreNum.gameObject.SetActive(true);
        ScoreNum.setNumber(score);
    }

    /// <summary>The current level's pulse.</summary>
    public void UpdateAnim() => Scene.Tweens.ShakeScale(gameObject, new Vector3(0.25f, 0.25f, 0), 0.2f);

    public override void OnPointerDown()
    {
        // One tap starts one level.
        var col = GetComponent<Collider2D>();
        if (col != null) col.Enabled = false;
        Scene.Tweens.ShakePosition(gameObject, new Vector3(0, 0.08f, 0), 0.3f).OnComplete(nameof(ShakeComplete), gameObject);
    }

    public void ShakeComplete() => Game?.LevelSelectHandle(levelId);

    public override void Dispose()
    {
        RemoveEnterFrame();
        Game = null;
        base.Dispose();
    }
}

/// <summary>The "you are here" marker of the level map, with its glow.</summary>
public class LevelIcon : Sprite
{
    public Animator? light;

    private Vector3? _glowScale;

    public const float GlowTime = 0.4f;

    /// <summary>True hides the glow; false shows it, growing from nothing.</summary>
    public void SetLightGone(bool a)
    {
        if (light == null) return;
        var glow = light.gameObject;
        _glowScale ??= glow.LocalScale;
        if (a)
        {
            glow.SetActive(false);
            return;
        }
        glow.SetActive(true);
        Scene.Tweens.StopAll(glow);
        glow.LocalScale = Vector3.Zero;
        Scene.Tweens.ScaleTo(glow, _glowScale.Value, GlowTime);
    }
}
