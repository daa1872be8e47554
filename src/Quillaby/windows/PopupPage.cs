namespace Quillaby;

public partial class PageInterface
{
    /// <summary>The page's entries become the pop-up's rows; the pop-up then grows in.</summary>
    partial void FillPopUp(WindowsBase popup, IReadOnlyList<(int type, int title_id, string ButtonName)> entries)
    {
        if (popup is Popup p)
            p.init(entries.Select(e => new poppara(e.type, e.title_id, e.ButtonName ?? "")).ToList());
    }
}
