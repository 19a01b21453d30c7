using Raylib_cs;
using Tumblestack.Window.Render;
using Debug = Tumblestack.Platform.Core.Debug;

namespace Tumblestack.Window;

/// <summary>The resting window's check: each frame as shown compared with the frame drawn whole.</summary>
internal sealed partial class WindowPresenter
{
    /// <summary>With TUMBLESTACK_CHECK_RESTING=1 set, every frame is drawn whole as well and compared with the window's.</summary>
    RestingCheck? check;

    /// <summary>
    /// The resting window's check, before the frame is shown: what the back buffer holds now (the picture on the
    /// screen, with this frame's parts drawn over it if it was drawn in part) is read, the frame is drawn whole over
    /// it, afresh, and the two are compared pixel for pixel. Then whatever the back buffer holds is shown: the frame
    /// drawn whole wherever the two differed.
    /// </summary>
    void CheckAgainstWhole(int bufferWidth, int bufferHeight, ViewCamera? view)
    {
        var c = check!;
        bool drawn = !dirty.IsEmpty;
        // After a swap the back buffer holds nothing known: a frame not drawn then cannot be compared.
        bool comparable = drawn ? dirty.Whole || backKept : backKept;
        string kind = !drawn ? "not drawn" : dirty.Whole ? "drawn whole" : "drawn in part";
        if (comparable) c.Shown = GlDirect.ReadColour(0, bufferWidth, bufferHeight, c.Shown);
        if (!drawn) Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        watching?.DrawWatched(bufferWidth, bufferHeight);
        DrawFrame(Frame, bufferWidth, bufferHeight, view, frameUi, null);
        bool differed = false;
        if (comparable && c.Shown is not null && GlDirect.ReadColour(0, bufferWidth, bufferHeight, c.Drawn) is { } whole)
        {
            c.Drawn = whole;
            c.Compare(bufferWidth, bufferHeight, FramesChecked, kind);
            FramesChecked++;
            if (c.LastDiffering > 0)
            {
                differed = true;
                FramesDiffering++;
                Debug.LogError($"window: frame {FramesChecked} ({kind}) showed {c.LastDiffering} pixels unlike the frame drawn whole, within {c.LastBox}");
            }
        }
        if (!drawn && !differed && comparable)
        {
            Raylib.PollInputEvents();
            return;
        }
        if (differed || !comparable) dirty.AddWhole();
        Present(bufferWidth, bufferHeight);
    }

    /// <summary>Frames the resting check compared with the frame drawn whole, and those that differed.</summary>
    public int FramesChecked { get; private set; }
    public int FramesDiffering { get; private set; }
}
