using Quillaby.Engine;

namespace Quillaby;

/// <summary>Scene control: owns the one page on screen and the two sound players.</summary>
public partial class GameControl : Component
{
    public MusicManage? Music;
    public SoundManage? Sound;
    public Template? MainPage_link;
    public SceneObject? CurrentPage;

    /// <summary>Opens level <paramref name="level"/>'s play page at once (no slide).</summary>
    public MainPage OpenLevel(int level)
    {
        GameConfig.TmpLevel = level;
        if (CurrentPage is { IsDestroyed: false })
        {
            var old = CurrentPage.GetComponent<PageInterface>();
            if (old is MainPage mp) mp.Dispose(); else CurrentPage.Destroy();
        }
        var go = MainPage_link!.Instantiate(null);
        CurrentPage = go;
        var page = go.GetComponent<MainPage>()!;
        page.OnInit(this);
        return page;
    }
}
