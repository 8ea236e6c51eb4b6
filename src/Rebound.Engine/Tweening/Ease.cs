// The named easing curves a tween can use; Easing.Evaluate turns one into a value.
namespace Rebound.Engine.Tweening;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween replays each loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from start to end again.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended: start and end move by (end − start).</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its target angle (degrees about z).</summary>
public enum RotateMode
{
    /// <summary>The shortest way round; never more than half a turn, so a target a full turn away does not move.</summary>
    Fast,
    /// <summary>Straight from the start angle to the given angle, so spins of several turns are possible.</summary>
    FastBeyond360,
    /// <summary>The given angle is added to the start angle.</summary>
    Add,
}
