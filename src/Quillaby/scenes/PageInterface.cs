namespace Quillaby;

/// <summary>Base of the three pages. The page's own start and disposal are its subclass's.</summary>
public class PageInterface : AdapteInterface
{
    public GameControl? Control;
}
