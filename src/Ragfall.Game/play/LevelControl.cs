using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The controller of one level attempt: loads the level, keeps the score, decides the end.</summary>
public sealed class LevelControl : Behaviour
{
    public static int levelCount;

    public LevelData? data;
    public LevelDatas? datas;
    public Tutorial? Tutorial;
    public CameraFollow? CameraFollow;
    public Label? txt_score;
    public Label? txt_target;
    public Image? fill_target;
    public Image? iforce_fill;
    public int totalForce;

    public FinishStatus FinishStatus { get; private set; } = FinishStatus.none;

    public void LoadLevel(int level)
    {
    }

    public void Impact(limbType limbType, int totalForce, bool showBone)
    {
    }

    public void PlayerUnderground()
    {
    }

    public void Replay()
    {
    }
}
