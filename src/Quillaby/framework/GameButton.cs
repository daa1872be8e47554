/*
 * A press dims the sprite, and the release restores it and tells the listeners; a once-click
 * button then switches its collider off until its timed wait ends or the object is enabled again.
 */
using Quillaby.Engine;

namespace Quillaby;

public static class Event
{
    public const string EVENT_MOUSE_UP = "mouse_up";
}

/// <summary>Push button: dims while pressed and sends "mouse_up" to its listeners on release.</summary>
public class GameButton : EventDispatcher
{
    public bool onceClick;
    public float PressAlpha = 0.8f;
    public bool ButtonWait;
    public float ButtonWaitTime = 1.0f;
    public SpriteRenderer? sr;
    private int _waitToken;

    public override void Start() => sr = GetComponent<SpriteRenderer>();

    public override void OnPointerDown()
    {
        sr ??= GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = new Color4(1, 1, 1, PressAlpha);
    }

    public override void OnPointerUp()
    {
        if (sr != null) sr.color = Color4.White;
        DispatchEvent(Event.EVENT_MOUSE_UP);
        // Tested after the dispatch, since a listener may have destroyed or hidden this button;
        // then the collider is left alone and no wait starts.
        if (onceClick && !gameObject.IsDestroyed && gameObject.ActiveInHierarchy)
        {
            var col = GetComponent<Collider2D>();
            if (col != null) col.Enabled = false;
            if (ButtonWait)
            {
                int token = ++_waitToken;
                Scene.Routines.After(gameObject, ButtonWaitTime, () =>
                {
                    // A wait that took token 1 does nothing once OnEnable, OnDestroy or a later
                    // release has raised the count to 2.
                    if (token != _waitToken) return;
                    var c = GetComponent<Collider2D>();
                    if (c != null) c.Enabled = true;
                });
            }
        }
    }

    public override void OnEnable()
    {
        if (!onceClick) return;
        _waitToken++;
        var col = GetComponent<Collider2D>();
        if (col != null) col.Enabled = true;
    }

    public override void OnDestroy() => _waitToken++;
}
