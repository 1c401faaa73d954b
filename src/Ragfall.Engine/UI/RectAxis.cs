/*
 * Picks the size component RectTransform.SetSizeWithCurrentAnchors changes: X for Horizontal,
 * otherwise Y.
 */
namespace Ragfall.Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
