using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The mute key's answer on screen: "Sound off" or "Sound on" for a moment over whatever page is up,
/// since the key changes nothing else that can be seen. It lives on scene control for the whole run.</summary>
public sealed class MuteSign : Component
{
    /// <summary>Seconds the sign stays, then fades for.</summary>
    public const float Stays = 1.2f, Fades = 0.3f;
    public const string SignName = "MuteSign";

    private TextRenderer? _text;
    private SpriteRenderer? _plate;
    private float _shownAt;

    /// <summary>The sign on screen, if it is up (for tests).</summary>
    public TextRenderer? Text => _text is { IsDestroyed: false } ? _text : null;

    public void Show(bool soundOn)
    {
        if (Text == null)
        {
            var o = new SceneObject(SignName);
            // on a plate of its own, so it reads over whatever lies under it
            _plate = Art.Prefabs.Picture(o, Art.ArtKeys.SignNoMoves, "win2", 299, "Plate").GetComponent<SpriteRenderer>();
            if (_plate != null) _plate.Size = new Vector2(2.4f, 0.62f);
            _text = Art.Prefabs.Words(o, "Words", Texts.Say("Mute.On"), 0, 0, 0.3f, Color4.White, Color4.FromHex(0x1E0848, 0.85f), "win2", 300);
        }
        Texts.Show(_text!, Texts.Say(soundOn ? "Mute.On" : "Mute.Off"));
        // over the middle of what the camera shows, wherever the page has moved it
        var cam = Scene.Camera.gameObject.WorldPosition;
        _text!.gameObject.Parent!.WorldPosition = new Vector3(cam.X, cam.Y + 1.4f, 0);
        _shownAt = Time;
        _text.color = _text.color.WithAlpha(1);
        if (_plate != null) _plate.color = _plate.color.WithAlpha(1);
    }

    public override void Update()
    {
        if (Text is not { } t) return;
        float age = Time - _shownAt;
        if (age >= Stays + Fades)
        {
            t.gameObject.Parent?.Destroy();
            _text = null;
            return;
        }
        float a = age <= Stays ? 1 : 1 - (age - Stays) / Fades;
        t.color = t.color.WithAlpha(a);
        if (_plate != null) _plate.color = _plate.color.WithAlpha(a);
    }

    public override void OnDestroy() => Text?.gameObject.Parent?.Destroy();
}
