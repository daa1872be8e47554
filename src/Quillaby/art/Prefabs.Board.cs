using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>The leaderboard window: one of the family (plate, ribbon title, close button) over a dimmed
/// screen, above every other window; a header and one inset row of rank, player and best total, and a
/// message under them.</summary>
public static partial class Prefabs
{
    private const int BoardOrder = LeaderBoardOverlay.Order;

    public static readonly Template LeaderBoardWin = new("LeaderBoardOverlay", parent =>
    {
        var o = new SceneObject("LeaderBoardOverlay", parent);
        var shade = o.AddComponent<SpriteRenderer>();
        shade.ArtKey = ArtKeys.White;
        shade.Size = ShadeSize;
        shade.color = new Color4(0, 0, 0, ShadeAlpha);
        shade.sortingLayerName = WindowLayer;
        shade.sortingOrder = BoardOrder + ShadeOrder;
        // the whole screen takes the tap that closes the window
        o.AddComponent<Collider2D>().Size = ShadeSize;
        var board = o.AddComponent<LeaderBoardOverlay>();

        string plate = ArtKeys.WindowBoard;
        float top = ArtKeys.SizeOf(plate).H / 2;
        Place(o, plate, 0, 0, BoardOrder + PlateOrder, "Plate");
        Label(o, Texts.Say("Board.Title"), 0, TitleY(plate), 0.4f, TitleInk, TitleLine, BoardOrder + LabelOrder, "Title").MaxWidth = 3f;
        Place(o, ArtKeys.ButtonClose, 1.6f, top - 0.63f, BoardOrder + WinButtonOrder, "Close");

        const float headerY = 0.45f, rowY = -0.12f;
        var header = new SceneObject("Header", o);
        Label(header, Texts.Say("Board.Rank"), -1.45f, headerY, 0.19f, CaptionInk, CaptionLine, BoardOrder + CaptionOrder, "RankCaption", TextAlign.Left).MaxWidth = 0.8f;
        Label(header, Texts.Say("Board.Player"), -0.6f, headerY, 0.19f, CaptionInk, CaptionLine, BoardOrder + CaptionOrder, "PlayerCaption", TextAlign.Left).MaxWidth = 1f;
        Label(header, Texts.Say("Board.BestTotal"), 1.45f, headerY, 0.19f, CaptionInk, CaptionLine, BoardOrder + CaptionOrder, "ScoreCaption", TextAlign.Right).MaxWidth = 1.3f;
        board.Header = header;

        var row = new SceneObject("Row", o);
        Place(row, ArtKeys.WindowRow, 0, rowY, BoardOrder + RowOrder, "Inset");
        board.Rank = Label(row, "1", -1.3f, rowY, 0.3f, Color4.FromHex(0xFFE36B), CaptionLine, BoardOrder + LabelOrder, "Rank");
        Label(row, Texts.Say("Board.You"), -0.6f, rowY, 0.26f, TitleInk, CaptionLine, BoardOrder + LabelOrder, "Player", TextAlign.Left).MaxWidth = 1f;
        board.Score = Label(row, "", 1.45f, rowY, 0.3f, Color4.FromHex(0xFFE36B), CaptionLine, BoardOrder + LabelOrder, "Score", TextAlign.Right);
        board.Row = row;

        board.Message = Label(o, "", 0, -0.78f, 0.24f, CaptionInk, CaptionLine, BoardOrder + CaptionOrder, "Message");
        board.Message.MaxWidth = 3.4f;
        board.Detail = Label(o, "", 0, -1.13f, 0.19f, CaptionInk, CaptionLine, BoardOrder + CaptionOrder, "Detail");
        board.Detail.MaxWidth = 3.4f;
        // A board without a standing says why in the middle of the window.
        board.Layout = ranked =>
        {
            board.Message.gameObject.LocalPosition = new Vector3(0, ranked ? -0.78f : 0.2f, 0);
            board.Detail.gameObject.LocalPosition = new Vector3(0, ranked ? -1.13f : -0.3f, 0);
        };
        return o;
    });
}
