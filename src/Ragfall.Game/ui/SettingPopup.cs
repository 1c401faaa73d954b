using Ragfall.Engine;

namespace Ragfall.Game;

public sealed class SettingPopup : Popup
{
}
