namespace Quillaby;

public partial class PageInterface
{
    /// <summary>After "like": the iPhone bridge opens the game's rating page, when the id is sound.</summary>
    partial void OpenRatePage() => (GameData.GameInterface as IphoneInterface)?.OpenRatePage();

    /// <summary>After "view": the iPhone bridge opens the recommended app's page, when the id is sound.</summary>
    partial void OpenTuijianPage() => (GameData.GameInterface as IphoneInterface)?.OpenTuijianPage();
}
