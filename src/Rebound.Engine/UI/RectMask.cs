namespace Rebound.Engine.UI;

/// <summary>Clips the drawing and the hit-testing of everything below this object to its rectangle.</summary>
public sealed class RectMask : Component
{
}
