namespace Tumblestack.Platform.Ui;

/// <summary>
/// One graphic to draw, in drawing order (see <see cref="UiSystem.BuildDrawList"/>).
/// </summary>
/// <param name="Graphic">The <see cref="Image"/> or <see cref="Text"/> itself (sprite, fill, text, font size, alignment).</param>
/// <param name="Rect">Its rectangle in screen pixels, y up from the bottom.</param>
/// <param name="Clip">The scissor rectangle in screen pixels when <paramref name="Clipped"/> (a scroll viewport or mask above it).</param>
/// <param name="Color">The colour to draw with: the graphic's own, tinted by the control that targets it, with every canvas-group alpha above it multiplied in.</param>
/// <param name="Scale">Screen pixels per canvas unit at this graphic (font sizes are in canvas units).</param>
/// <param name="Control">The button or toggle whose look this graphic shows (pressed, disabled), if any.</param>
public readonly record struct UiDrawItem(Graphic Graphic, Rect Rect, Rect Clip, bool Clipped, Color Color, float Scale, Selectable? Control);
