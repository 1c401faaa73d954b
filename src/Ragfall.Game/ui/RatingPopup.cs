using Ragfall.Engine;

namespace Ragfall.Game;

public sealed class RatingPopup : Popup
{
}
