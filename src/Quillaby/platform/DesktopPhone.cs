using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The phone's own side, played by the desktop: it keeps the progress texts it is sent as a
/// backup next to the store, hands them back when the game asks, keeps the best submitted total as the
/// leaderboard, shows the player's standing, and notes ads and store pages in the log (there are none here).</summary>
public sealed class DesktopPhone : PhoneActivity
{
    public const string BackupFileName = GameFiles.Backup;
    /// <summary>Far longer than any list of stars or scores the game writes.</summary>
    public const int MaxListLength = 16384;

    private const string StarsKey = "levelStarString", ScoresKey = "levelScoreString", BoardKey = "leaderboard";

    private readonly Scene _scene;
    private SceneObject? _overlay;

    /// <param name="dataDir">the data folder; none keeps the backup in memory only.</param>
    public DesktopPhone(Scene scene, string? dataDir)
    {
        _scene = scene;
        BackupPath = dataDir != null ? Path.Combine(dataDir, BackupFileName) : null;
        Load();
    }

    public string? BackupPath { get; }
    /// <summary>Where a damaged backup was moved at start, if it was.</summary>
    public string? SetAsidePath { get; private set; }
    public string Stars { get; private set; } = "";
    public string Scores { get; private set; } = "";
    /// <summary>The player's best total on the leaderboard, 0 before any submission.</summary>
    public int LeaderBoard { get; private set; }

    public override void Call(string methodName, params string[] args)
    {
        if (methodName != "onEvent" || args is not { Length: 2 })
        {
            _scene.Log.Debug("phone: no method " + Clean(methodName));
            return;
        }
        OnEvent(args[0] ?? "", args[1] ?? "");
    }

    private void OnEvent(string name, string value)
    {
        switch (name)
        {
            case "SaveStarString":
                if (KeepList(value, "stars")) { Stars = value; Save(); }
                break;
            case "SaveScoreString":
                if (KeepList(value, "scores")) { Scores = value; Save(); }
                break;
            case AndroidInterface.SubmitScoreAutoEvent:
            case "SubmitScore":
                if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int score) && score > LeaderBoard)
                {
                    LeaderBoard = score;
                    Save();
                }
                break;
            case "RequestGameData":
                AnswerGameData();
                break;
            case "ShowLeaderBoard":
                ShowStanding();
                if (LeaderBoard > 0) Callback("LeaderBoardScoreCallback", LeaderBoard.ToString(CultureInfo.InvariantCulture));
                break;
            case "MoreGame": Note("more games page"); break;
            case "OpenGooglePlay": Note("store page " + Clean(value)); break;
            case "OpenRatePage": Note("rating page of app " + Clean(value)); break;
            case "OpenTuijianPage": Note("store page of app " + Clean(value)); break;
            case "Interstitial": Note("full-screen ad"); break;
            case "ShowAds": Note("banner ad shown"); break;
            case "HideAds": Note("banner ad hidden"); break;
            case "FeedBack": Note("feedback page"); break;
            case "FaceBook": Note("social page (FaceBook)"); break;
            case "Twitter": Note("social page (Twitter)"); break;
            case "Share": Note("share sheet"); break;
            case "TostMessage": _scene.Log.Info("phone: message: " + Clean(value)); break;
            default: _scene.Log.Debug("phone: unknown event " + Clean(name)); break;
        }
    }

    private void Note(string what) => _scene.Log.Info("phone: " + what + " (none on the desktop)");

    /// <summary>The backup's texts and the leaderboard go back to the game in a later frame, as a phone's
    /// answer does. Kinds the backup does not hold are not answered: there is nothing to give.</summary>
    private void AnswerGameData()
    {
        if (Stars.Length > 0) Callback("LoadStarDataCallBack", Stars);
        if (Scores.Length > 0) Callback("LoadScoreDataCallBack", Scores);
        if (LeaderBoard > 0) Callback("LeaderBoardScoreCallback", LeaderBoard.ToString(CultureInfo.InvariantCulture));
        if (Stars.Length > 0 || Scores.Length > 0) _scene.Log.Info("phone: progress sent back from the backup");
    }

    private void Callback(string method, string text) =>
        PhonePlayer.SendMessage(_scene, AndroidInterface.ObjectName, method, text);

    // ---- the leaderboard overlay ----

    /// <summary>Whether the standing overlay is on screen.</summary>
    public bool ShowingStanding => _overlay is { IsDestroyed: false };

    /// <summary>The window the standing is shown in (the art's); without one a plain panel stands in.</summary>
    public Template? Window_link;

    /// <summary>The backup was there but could not be read, and nothing has been submitted since: the
    /// board has nothing true to show.</summary>
    public bool BoardUnreadable => _unreadable && LeaderBoard == 0;
    private bool _unreadable;

    private void ShowStanding()
    {
        if (ShowingStanding) return;
        _overlay = LeaderBoardOverlay.Make(_scene, Window_link, LeaderBoard, BoardUnreadable);
    }

    // ---- the backup file ----

    /// <summary>Only decimal numbers joined by "|" are kept; anything else is refused with one line.</summary>
    private bool KeepList(string value, string what)
    {
        if (IsList(value)) return true;
        _scene.Log.Warn($"phone: {what} not kept, not a list of numbers");
        return false;
    }

    public static bool IsList(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxListLength) return false;
        foreach (var part in text.Split('|'))
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return false;
        return true;
    }

    private void Load()
    {
        if (BackupPath == null) return;
        // a link is never read through (its lists could be anyone's file): it is set aside as a pipe or a device is
        var kind = SafeFile.KindOf(BackupPath, followLinks: false);
        if (kind == FileKind.Link)
        {
            SetAside();
            return;
        }
        switch (kind)
        {
            case FileKind.Missing: return;
            case FileKind.Directory:
                _scene.Log.Error($"phone backup {BackupFileName} is a folder, not a file; left alone, ignored");
                _folderInTheWay = true;
                return;
            case FileKind.Other:
                // a pipe or a device: opening it could wait for good, reading it might never end
                SetAside();
                return;
        }
        string text;
        try
        {
            // Two lists of numbers fit in a few kilobytes; anything far bigger is not ours to read.
            text = SafeFile.ReadText(BackupPath, 1 << 20);
        }
        catch (FileTooLargeException)
        {
            SetAside();
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _scene.Log.Error("phone backup unreadable, ignored: " + e.Message);
            _unreadable = true;
            return;
        }
        string stars = "", scores = "";
        int board = 0;
        bool ok;
        try
        {
            ok = JsonNode.Parse(text) is JsonObject obj
                && ReadList(obj, StarsKey, out stars) && ReadList(obj, ScoresKey, out scores) && ReadBoard(obj, out board);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            ok = false;
        }
        if (!ok)
        {
            SetAside();
            return;
        }
        Stars = stars;
        Scores = scores;
        LeaderBoard = board;
    }

    private static bool ReadList(JsonObject obj, string key, out string list)
    {
        list = "";
        if (!obj.TryGetPropertyValue(key, out var node) || node == null) return true;
        if (node is not JsonValue v || !v.TryGetValue(out string? s)) return false;
        list = s ?? "";
        return list.Length == 0 || IsList(list);
    }

    private static bool ReadBoard(JsonObject obj, out int board)
    {
        board = 0;
        if (!obj.TryGetPropertyValue(BoardKey, out var node) || node == null) return true;
        return node is JsonValue v && v.TryGetValue(out board) && board >= 0;
    }

    /// <summary>A damaged backup is moved out of the way (never over an earlier one) and the phone starts empty.</summary>
    private void SetAside()
    {
        _unreadable = true;
        string aside = SafeFile.FreeName(BackupPath + ".damaged-");
        try
        {
            SafeFile.MoveEntry(BackupPath!, aside);
            SetAsidePath = aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { SetAsidePath = null; }
        _scene.Log.Error($"phone backup damaged, set aside as {Path.GetFileName(SetAsidePath ?? BackupPath)}, ignored");
    }

    private bool _writePending;
    /// <summary>A folder at the backup's name (said once at start): no write can go through it.</summary>
    private bool _folderInTheWay;

    /// <summary>The game sends its stars, its scores and its total one after another in the same frame;
    /// the backup is written once for all of them, at the start of the next frame (or when the scene
    /// closes), so a level's end waits for the disk once, not three times.</summary>
    private void Save()
    {
        if (BackupPath == null || _writePending) return;
        _writePending = true;
        _scene.Post(WriteNow);
    }

    /// <summary>Writes a backup still waiting for its frame now.</summary>
    public void Flush() => WriteNow();

    /// <summary>Temp file, flushed to disk, then renamed over the backup: a crash leaves the old one or the new one.</summary>
    private void WriteNow()
    {
        if (BackupPath == null || !_writePending) return;
        _writePending = false;
        if (_folderInTheWay && SafeFile.KindOf(BackupPath, followLinks: false) == FileKind.Directory) return;
        var obj = new JsonObject { [StarsKey] = Stars, [ScoresKey] = Scores, [BoardKey] = LeaderBoard };
        var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        try { AtomicFile.Write(BackupPath, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _scene.Log.Error("phone backup write failed: " + e.Message);
        }
    }

    /// <summary>Texts from outside go to the log on one line, without control characters.</summary>
    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, 200));
        foreach (char ch in text)
        {
            if (sb.Length >= 200) { sb.Append('…'); break; }
            sb.Append(char.IsControl(ch) ? '?' : ch);
        }
        return sb.ToString();
    }
}

/// <summary>The leaderboard as the desktop shows it: a window over everything with the player's rank and
/// best total, or a word on why there is none yet (no win so far, or a backup that could not be read);
/// a tap anywhere, the close button too, closes it.</summary>
public sealed class LeaderBoardOverlay : Component, IFocusScope
{
    public bool TakesKeys => !gameObject.IsDestroyed && gameObject.ActiveSelf;

    /// <summary>It lies over every window and page and closes at a tap anywhere: Esc, Enter or Space close
    /// it, and no key reaches what is behind it but the mute.</summary>
    public bool TakeKey(KeyCode key)
    {
        if (key is KeyCode.M or KeyCode.WindowAway) return false;
        if (key is KeyCode.Escape or KeyCode.Enter or KeyCode.Space) Close();
        return true;
    }

    public const string Layer = "win2";
    // Above every window of the game.
    public const int Order = 100;

    public enum Standing { Ranked, Empty, Unreadable }

    /// <summary>The parts the window fills in: the header and the row of rank and score (shown with a
    /// standing only), the message and its second line.</summary>
    public SceneObject? Header, Row;
    public TextRenderer? Rank, Score, Message, Detail;

    public Standing Shown { get; private set; }
    /// <summary>Where the window moves its texts for a standing (true) or for a message alone.</summary>
    public Action<bool>? Layout;

    public static SceneObject Make(Scene scene, Template? look, int best, bool unreadable)
    {
        var o = look?.Instantiate(null) ?? Plain();
        var cam = scene.Camera.gameObject.WorldPosition;
        o.WorldPosition = new Vector3(cam.X, cam.Y, 0);
        var board = o.GetComponent<LeaderBoardOverlay>() ?? o.AddComponent<LeaderBoardOverlay>();
        board.Show(best, unreadable);
        return o;
    }

    public void Show(int best, bool unreadable)
    {
        Shown = best > 0 ? Standing.Ranked : unreadable ? Standing.Unreadable : Standing.Empty;
        bool ranked = Shown == Standing.Ranked;
        Header?.SetActive(ranked);
        Row?.SetActive(ranked);
        Layout?.Invoke(ranked);
        if (Rank != null) Rank.Text = "1";
        if (Score != null) Score.Text = ranked ? best.ToString(CultureInfo.InvariantCulture) : "";
        (string message, string detail) = Shown switch
        {
            Standing.Ranked => ("Board.Ranked", "Board.RankedDetail"),
            Standing.Unreadable => ("Board.Unreadable", "Board.UnreadableDetail"),
            _ => ("Board.Empty", "Board.EmptyDetail"),
        };
        if (Message != null) Texts.Show(Message, Texts.Say(message));
        if (Detail != null) Texts.Show(Detail, Texts.Say(detail));
    }

    /// <summary>Without the art's window: a dark screen with the texts on it.</summary>
    private static SceneObject Plain()
    {
        var o = new SceneObject("LeaderBoardOverlay");
        var shade = o.AddComponent<SpriteRenderer>();
        shade.ArtKey = "white";
        shade.Size = new Vector2(16, 16);
        shade.color = new Color4(0, 0, 0, 0.8f);
        shade.sortingLayerName = Layer;
        shade.sortingOrder = Order;
        o.AddComponent<Collider2D>().Size = new Vector2(16, 16);
        var board = o.AddComponent<LeaderBoardOverlay>();
        Text(o, "Title", Texts.Say("Board.Title"), 0.7f, 0.36f);
        board.Score = Text(o, "Score", "", 0.1f, 0.4f);
        board.Message = Text(o, "Message", "", -0.4f, 0.22f);
        board.Detail = Text(o, "Detail", "", -0.8f, 0.18f);
        return o;
    }

    private static TextRenderer Text(SceneObject parent, string name, Said text, float y, float size)
    {
        var t = Art.Prefabs.Words(parent, name, text, 0, y, size, Color4.White, Color4.FromHex(0x1E0848, 0.8f), Layer, Order + 2);
        t.MaxWidth = 4.4f;
        return t;
    }

    public override void OnPointerUp() => Close();

    public void Close()
    {
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }
}
