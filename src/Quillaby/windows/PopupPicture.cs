using System.Collections;
using Quillaby.Engine;
using SkiaSharp;

namespace Quillaby;

/// <summary>The picture row: the recommended app's picture, downloaded while the pop-up is open.</summary>
public class winImageload : PopupRow
{
    /// <summary>An app picture is small; anything bigger is refused before it is read whole.</summary>
    public const int MaxPictureBytes = 512 * 1024;
    public const int MaxPictureSide = 1024;
    public const float TimeoutSeconds = 10;

    public Popup? Popup_Root;
    /// <summary>The picture object; it shows nothing until a picture has arrived.</summary>
    public SceneObject? Images;
    /// <summary>The received picture (straight RGBA), once one arrived and proved to be a PNG.</summary>
    public Picture? Picture { get; private set; }

    public winImageload() => height = 80;

    public void init(Hashtable para) => downloadPicture();

    public void downloadPicture() => Scene.Web.Fetch(PictureAddress(), OnPicture, TimeoutSeconds, MaxPictureBytes);

    /// <summary>Server, path, the app's picture name (kept to one path segment) and ".png".</summary>
    public string PictureAddress() =>
        GameData.ServerHost + GameData.image_Path + Uri.EscapeDataString(GameData.tujian_icon ?? "") + ".png";

    private void OnPicture(byte[]? bytes, string? error)
    {
        // The pop-up may have closed while the picture was on its way.
        if (IsDestroyed || gameObject.IsDestroyed) return;
        Picture? picture = null;
        error ??= PngPicture.Read(bytes, "download." + GameData.tujian_icon, MaxPictureSide, out picture);
        if (error != null || picture == null)
        {
            Scene.Log.Info("error :" + (error ?? "no picture"));
            return;
        }
        Picture = picture;
        var sr = Images?.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            sr.ArtKey = picture.Key;
            sr.sortingLayerName = "win2";
        }
    }

    public override void Dispose()
    {
        Popup_Root = null;
        base.Dispose();
    }
}

/// <summary>Checks downloaded bytes before use: a PNG by its signature, of a sensible size, that decodes whole.</summary>
public static class PngPicture
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool HasSignature(byte[]? bytes) => bytes != null && bytes.Length >= 8 && bytes.AsSpan(0, 8).SequenceEqual(Signature);

    /// <summary>The picture, or the reason there is none.</summary>
    public static string? Read(byte[]? bytes, string key, int maxSide, out Picture? picture)
    {
        picture = null;
        if (!HasSignature(bytes)) return "not a PNG picture";
        using var data = SKData.CreateCopy(bytes!);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.EncodedFormat != SKEncodedImageFormat.Png) return "damaged PNG picture";
        int w = codec.Info.Width, h = codec.Info.Height;
        // Checked before decoding: the header alone can ask for a huge picture.
        if (w <= 0 || h <= 0 || w > maxSide || h > maxSide) return "picture too large";
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success) return "damaged PNG picture";
        picture = new Picture(key, w, h, bitmap.Bytes);
        return null;
    }
}
