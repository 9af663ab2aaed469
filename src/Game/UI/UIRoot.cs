using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>The root object of the game's UI; the GUI manager builds the canvases and layers under its own object.</summary>
public sealed class UIRoot : Singleton<UIRoot>
{
}
