namespace Tumblestack.Platform.Ui;

/// <summary>The ways an interface object can move when it shows (see <see cref="UiMotion"/>).</summary>
public enum MotionKind
{
    /// <summary>A card arriving: it grows from a little smaller and fades in.</summary>
    Appear,
    /// <summary>Flies in from <see cref="UiMotion.Strength"/> times its size, lands with a bounce and a sparkle, and plays its sound as it lands.</summary>
    PopIn,
    /// <summary>A label's number counts up to its value; later changes of the value count too.</summary>
    CountUp,
    /// <summary>Pictures fly from the object to <see cref="UiMotion.Target"/>, as many as <see cref="UiMotion.Amount"/>'s number calls for.</summary>
    Burst,
    /// <summary>Confetti rains over the screen.</summary>
    Confetti,
    /// <summary>The object shakes sideways and the screen flashes <see cref="UiMotion.Flash"/>.</summary>
    Shake,
    /// <summary>After its delay the object shrinks to <see cref="UiMotion.Strength"/> of its size towards its top edge, out of the way.</summary>
    Tuck,
}
