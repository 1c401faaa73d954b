namespace Ragfall.Game;

/// <summary>The ten limbs of the ragdoll; the value indexes limb tables and bone pictures.</summary>
public enum limbType
{
    head = 0,
    body = 1,
    left_arm = 2,
    left_hand = 3,
    right_arm = 4,
    right_hand = 5,
    left_leg = 6,
    left_foot = 7,
    right_leg = 8,
    right_foot = 9,
}
