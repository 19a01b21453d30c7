/*
 * Tells RectTransform which component of its size to work out.
 */
namespace Tumblestack.Platform.Ui;

public enum RectAxis { Horizontal, Vertical }
