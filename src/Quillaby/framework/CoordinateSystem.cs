namespace Quillaby;

/// <summary>Conversions between design pixels (480 x 800, centred, y up), Flash pixels and world units.</summary>
public static class CoordinateSystem
{
    public static float Game_Width = 4.8f;
    public static float Game_Height = 8.0f;
    public static float Game_DesignW = 480;
    public static float Game_DesignH = 800;
    public static float XRatio = 1;
    public static float YRatio = 1;
    public static float Clip_width = 480;
    public static float Clip_height = 800;

    public static void Reset()
    {
        Game_Width = 4.8f; Game_Height = 8.0f; Game_DesignW = 480; Game_DesignH = 800;
        XRatio = 1; YRatio = 1; Clip_width = 480; Clip_height = 800;
    }

    public static float getRealPos(float DesignW) => DesignW / 100f;
    public static float FlashXToWorldX(float x) => x - Game_DesignW * 0.5f;
    public static float FlashYToWorldY(float y) => Game_DesignH * 0.5f - y;
    public static float WorldXToFlashX(float x) => Game_DesignW * 0.5f + x;
    public static float WorldYToFlashY(float y) => Game_DesignH * 0.5f - y;
    public static float DesignToRealX(float dX) => XRatio * dX;
    public static float DesignToRealY(float dY) => YRatio * dY;

    public static void Reinit(float ClipW, float ClipH)
    {
        Clip_width = ClipW;
        Clip_height = ClipH;
        XRatio = Game_DesignW / ClipW;
        YRatio = Game_DesignH / ClipH;
    }
}
