namespace Rebound.Engine;

/// <summary>
/// Something that can die while others still hold a reference to it: scene objects, their transforms
/// and components. Tweens check it before every step and are killed silently once it is false.
/// </summary>
public interface ILifetime
{
    bool IsAlive { get; }
}

/// <summary>A drawable whose colour (and alpha, in <see cref="Color.A"/>) can be read and written.</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>A drawable with a fill fraction in [0, 1].</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}

/// <summary>A group whose alpha multiplies everything under it.</summary>
public interface IAlphaGroup
{
    float Alpha { get; set; }
}
