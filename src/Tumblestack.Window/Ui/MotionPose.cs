using System.Numerics;
using Tumblestack.Platform.Core;

namespace Tumblestack.Window.Ui;

/// <summary>
/// What the shown motions do to a graphic this frame: a uniform scale about the screen origin, then a move (screen
/// pixels, y up), and a fade. Poses of nested objects compose, so a star that pops inside a card that appears
/// follows both.
/// </summary>
internal readonly record struct MotionPose(float Scale, Vector2 Move, float Alpha)
{
    public static readonly MotionPose None = new(1f, Vector2.Zero, 1f);

    public bool IsNone => Scale == 1f && Move == Vector2.Zero && Alpha == 1f;

    /// <summary>Scaled by <paramref name="scale"/> about <paramref name="centre"/>, then moved by <paramref name="offset"/>.</summary>
    public static MotionPose About(Vector2 centre, float scale, Vector2 offset, float alpha)
        => new(scale, centre * (1f - scale) + offset, alpha);

    public Vector2 Apply(Vector2 p) => p * Scale + Move;

    public Rect Apply(Rect r) => new(r.X * Scale + Move.X, r.Y * Scale + Move.Y, r.Width * Scale, r.Height * Scale);

    /// <summary><paramref name="inner"/> first, then this pose.</summary>
    public MotionPose After(MotionPose inner) => new(Scale * inner.Scale, inner.Move * Scale + Move, Alpha * inner.Alpha);
}
