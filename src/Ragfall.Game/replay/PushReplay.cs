using System.Numerics;

namespace Ragfall.Game;

/// <summary>
/// One push of one level, as much as it takes to play it again exactly: the level (and its file's
/// hash), the outfit, the limb and the point on it that was aimed at, the gauge reading, the seed of
/// the attempt's random and the fixed step of the level's clock at which the push came, with the
/// camera's turn at that moment and the score and result the push produced. Not a recording of
/// what happened: the level and the push are built and simulated again.
/// </summary>
public sealed record PushReplay
{
    /// <summary>The longest wait before the push a replay keeps: one hour of the level's clock, in fixed steps.</summary>
    public const int MaxPushStep = 180_000;

    /// <summary>The game version that made the push (<see cref="Game.GameVersion.Current"/>).</summary>
    public required string GameVersion { get; init; }

    /// <summary>The level, 1 for the first.</summary>
    public required int Level { get; init; }

    /// <summary>The level file's hash when the push was made (<see cref="LevelData.FileHash"/>).</summary>
    public required string LevelHash { get; init; }

    public required outfit Outfit { get; init; }

    /// <summary>The limb the push struck.</summary>
    public required limbType Limb { get; init; }

    /// <summary>Where on the limb the aim was taken, in the world, and the limb's surface normal there.</summary>
    public required Vector3 AimPoint { get; init; }
    public required Vector3 AimNormal { get; init; }

    /// <summary>The power gauge's reading, 0 to 1.</summary>
    public required float Gauge { get; init; }

    /// <summary>The orbit camera's pitch and yaw in degrees when the push was made.</summary>
    public required float CameraPitch { get; init; }
    public required float CameraYaw { get; init; }

    /// <summary>The seed of the attempt's own random, which the hazards draw from.</summary>
    public required int Seed { get; init; }

    /// <summary>Fixed steps of the level's clock from the level's start to the push.</summary>
    public required int PushStep { get; init; }

    /// <summary>The score when the level was decided, and the decision.</summary>
    public int Score { get => _score; init => _score = value; }
    public FinishStatus Result { get => _result; init => _result = value; }

    private int _score;
    private FinishStatus _result;

    /// <summary>
    /// Writes the outcome into the push the level flow made when the doll was pushed, once, as the
    /// level is decided: the push is the level's own until then, and no copy is made on that frame.
    /// </summary>
    internal PushReplay Decide(int score, FinishStatus result)
    {
        if (_result != FinishStatus.none) throw new InvalidOperationException($"the push of level {Level} is already decided ({_result}, {_score})");
        if (result == FinishStatus.none) throw new ArgumentOutOfRangeException(nameof(result), result, "a push is decided as a win or a loss");
        _score = score;
        _result = result;
        return this;
    }
}
