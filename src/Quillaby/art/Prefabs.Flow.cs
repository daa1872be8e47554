using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>The bonus-time pieces of the play page: the banner that opens bonus time and the fires that
/// fly from the moves counter to the tiles they turn into blasts. Both draw over the board.</summary>
public static partial class Prefabs
{
    private const string FlowLayer = "Effect";
    // Over the effects of the board's blasts, which draw from order 0 up.
    private const int FlowBannerOrder = 20, FlowBannerTextOrder = 21, FlowFireOrder = 22;

    /// <summary>Sets the bonus-time templates of the play page.</summary>
    public static void AttachFlow(Quillaby.MainPage page, SceneObject pageObject)
    {
        page.BounsTime_link = BonusBanner;
        page.BonusFire_link = BonusFires;
    }

    /// <summary>The bonus-time banner: a starry ribbon with its words; the words breathe while it is up.</summary>
    public static readonly Template BonusBanner = new("BounsTime", parent =>
    {
        var o = new SceneObject("BounsTime", parent);
        Picture(o, ArtKeys.BonusBanner, FlowLayer, FlowBannerOrder, "Ribbon");
        // The ribbon's band runs a little above the picture's centre.
        var words = Words(o, "Words", Texts.Say("Play.BonusTime"), 0, 0.03f, 0.42f, Color4.White, Color4.FromHex(0x6A0A3C, 0.9f), FlowLayer, FlowBannerTextOrder);
        words.MaxWidth = 3.6f;
        words.gameObject.AddComponent<FlowBreathe>();
        return o;
    });

    /// <summary>The fires of tile types 1 to 8, in the tile's colours.</summary>
    public static readonly Template[] BonusFires = Enumerable.Range(1, 8).Select(BonusFireOf).ToArray();

    private static Template BonusFireOf(int type) => new("BonusFire", parent =>
    {
        var o = new SceneObject("BonusFire", parent);
        var flame = Picture(o, ArtKeys.BonusFire(type), FlowLayer, FlowFireOrder, "Flame");
        flame.AddComponent<FlowBreathe>().Amount = 0.12f;
        return o;
    });

    /// <summary>A gentle pulse of its object's scale about 1.</summary>
    private sealed class FlowBreathe : Component
    {
        public float Amount = 0.05f;
        public float Speed = 7f;
        private float _t;

        public override void Update()
        {
            _t += Scene.DeltaTime;
            float s = 1 + Amount * MathF.Sin(_t * Speed);
            gameObject.LocalScale = new Vector3(s, s, 1);
        }
    }
}
