using Quillaby.Engine;

namespace Quillaby;

/// <summary>Removes its object 1.5 s after the object starts (bursts).</summary>
public class RemoveExplision : Component
{
    public const float Life = 1.5f;

    public override void Start() => Scene.Routines.After(gameObject, Life, Remove);

    private void Remove()
    {
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }
}

/// <summary>Removes the colour-bomb beam 0.7 s after it starts.</summary>
public class lightShowScipt : Component
{
    public const float Life = 0.7f;

    public override void Start() => Scene.Routines.After(gameObject, Life, Remove);

    private void Remove()
    {
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }
}

/// <summary>Removes its object when its animation calls "Remove" at the end.</summary>
public class RemoveAnim : Component
{
    /// <summary>Made by <see cref="ScenePool.Take"/> from this template: handed back to it instead of destroyed.</summary>
    public Template? PooledFrom;

    public void Remove()
    {
        if (gameObject.IsDestroyed) return;
        if (PooledFrom != null) Scene.Pool.Give(PooledFrom, gameObject);
        else gameObject.Destroy();
    }
}

/// <summary>Removes its object when its animation calls "Remove" at the end.</summary>
public class removeObj : Component
{
    public void Remove()
    {
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }
}
