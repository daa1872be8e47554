using Quillaby.Engine;

namespace Quillaby;

/// <summary>Base of the game's components: the game they belong to, reached through their own scene, and
/// its parts under their design names (so <c>GameData.HintArr</c> reads this game's counters).</summary>
public abstract class GamePart : EventDispatcher
{
    public GameSession Session => GameSession.Of(Scene);
    public GameData GameData => Session.GameData;
    public LevelConfig LevelConfig => Session.LevelConfig;
    public GameConfig GameConfig => Session.GameConfig;
    public CoordinateSystem CoordinateSystem => Session.CoordinateSystem;
}
