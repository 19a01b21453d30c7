/*
 * Tells RectTransform.DriveSize which part of SizeDelta to set: Horizontal X, otherwise Y.
 */
namespace Tumblestack.Platform.Ui;

internal enum RectAxis { Horizontal, Vertical }
