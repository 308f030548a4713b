namespace Rondivex.Engine;

/// <summary>Easing curves by their selector number, as tween requests name them in "easeType".</summary>
public enum EaseType
{
    EaseInQuad = 0, EaseOutQuad = 1, EaseInOutQuad = 2,
    EaseInCubic = 3, EaseOutCubic = 4, EaseInOutCubic = 5,
    EaseInQuart = 6, EaseOutQuart = 7, EaseInOutQuart = 8,
    EaseInQuint = 9, EaseOutQuint = 10, EaseInOutQuint = 11,
    EaseInSine = 12, EaseOutSine = 13, EaseInOutSine = 14,
    EaseInExpo = 15, EaseOutExpo = 16, EaseInOutExpo = 17,
    EaseInCirc = 18, EaseOutCirc = 19, EaseInOutCirc = 20,
    Linear = 21,
    Spring = 22,
    EaseInBounce = 23, EaseOutBounce = 24, EaseInOutBounce = 25,
    EaseInBack = 26, EaseOutBack = 27, EaseInOutBack = 28,
    EaseInElastic = 29, EaseOutElastic = 30, EaseInOutElastic = 31,
    Punch = 32,
}

/// <summary>What follows the end of a tween's leg, by selector number as requests name it in "looptype".</summary>
public enum LoopType
{
    /// <summary>One leg, then the tween ends.</summary>
    None = 0,

    /// <summary>After each leg jump back to the leg's start and run it again.</summary>
    Loop = 1,

    /// <summary>After each leg run it backwards, then forwards again, without end.</summary>
    PingPong = 2,
}

