namespace TinyOven.Platform.Tweens;

/// <summary>Easing curves. Scene files name them as written here.</summary>
public enum EaseType
{
    linear,
    spring,
    punch,
    easeInQuad,
    easeOutQuad,
    easeInOutQuad,
    easeInCubic,
    easeOutCubic,
    easeInOutCubic,
    easeInQuart,
    easeOutQuart,
    easeInOutQuart,
    easeInQuint,
    easeOutQuint,
    easeInOutQuint,
    easeInSine,
    easeOutSine,
    easeInOutSine,
    easeInExpo,
    easeOutExpo,
    easeInOutExpo,
    easeInCirc,
    easeOutCirc,
    easeInOutCirc,
    easeInBounce,
    easeOutBounce,
    easeInOutBounce,
    easeInBack,
    easeOutBack,
    easeInOutBack,
    easeInElastic,
    easeOutElastic,
    easeInOutElastic,
}

/// <summary>none: once; loop: restart from the start; pingPong: to and back for ever; toAndFro: to the target and back once.</summary>
public enum LoopType
{
    none,
    loop,
    pingPong,
    toAndFro,
}
