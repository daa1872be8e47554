namespace Quillaby;

/// <summary>Base of the three pages: scene control hands them itself when they arrive.</summary>
public class PageInterface : AdapteInterface
{
    public GameControl? Control;

    /// <summary>Called once, after the page has slid in and stands at the origin.</summary>
    public virtual void OnInit(GameControl? game) => Control = game;
}
