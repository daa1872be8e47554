namespace Quillaby;

/// <summary>Conversions between design pixels (480 x 800, centred, y up), Flash pixels and world units;
/// the screen fit (ratios and clip) is one game's.</summary>
public sealed class CoordinateSystem
{
    public const float Game_Width = 4.8f;
    public const float Game_Height = 8.0f;
    public const float Game_DesignW = 480;
    public const float Game_DesignH = 800;
    public float XRatio = 1;
    public float YRatio = 1;
    public float Clip_width = 480;
    public float Clip_height = 800;

    public static float getRealPos(float DesignW) => DesignW / 100f;
    public static float FlashXToWorldX(float x) => x - Game_DesignW * 0.5f;
    public static float FlashYToWorldY(float y) => Game_DesignH * 0.5f - y;
    public static float WorldXToFlashX(float x) => Game_DesignW * 0.5f + x;
    public static float WorldYToFlashY(float y) => Game_DesignH * 0.5f - y;
    public float DesignToRealX(float dX) => XRatio * dX;
    public float DesignToRealY(float dY) => YRatio * dY;

    public void Reinit(float ClipW, float ClipH)
    {
        Clip_width = ClipW;
        Clip_height = ClipH;
        XRatio = Game_DesignW / ClipW;
        YRatio = Game_DesignH / ClipH;
    }
}
