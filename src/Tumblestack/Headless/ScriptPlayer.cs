using System.Numerics;
using Tumblestack.Cli;
using Tumblestack.Platform.Core;

namespace Tumblestack.Headless;

/// <summary>
/// Applies scripted input to an engine frame by frame; the headless host and the window use the same player.
/// A click or key goes down in its frame and up in the next; a swipe moves the pointer over its frames.
/// </summary>
public sealed class ScriptPlayer
{
    readonly Script script;
    int next;
    bool held;
    Vector2 position;
    readonly List<(int Frame, Action<Engine> Do)> queued = new();

    public ScriptPlayer(Script script) => this.script = script;

    /// <summary>Call before running frame <paramref name="frame"/>.</summary>
    public void Apply(Engine engine, int frame)
    {
        // Steps queued by earlier steps (lifts, swipe moves) first, then this frame's own steps.
        for (int i = 0; i < queued.Count; i++)
        {
            if (queued[i].Frame != frame) continue;
            queued[i].Do(engine);
            queued.RemoveAt(i--);
        }
        while (next < script.Steps.Count && script.Steps[next].Frame <= frame)
        {
            var step = script.Steps[next++];
            if (step.Frame < frame) continue;
            Run(engine, step);
        }
    }

    void Run(Engine engine, ScriptStep step)
    {
        switch (step)
        {
            case PointerStep p:
                position = p.Position;
                if (p.Action == "down") held = true;
                else if (p.Action == "up") held = false;
                engine.Input.SetPointer(held, position);
                break;
            case SwipeStep s:
                Pointer(engine, true, s.From);
                for (int k = 1; k <= s.Frames; k++)
                {
                    var at = Vector2.Lerp(s.From, s.To, (float)k / s.Frames);
                    bool last = k == s.Frames;
                    queued.Add((s.Frame + k, e => Pointer(e, !last, at)));
                }
                break;
            case ClickStep c:
                var targets = engine.GetService<IClickTargets>();
                if (targets is null || !targets.TryGetClickPoint(c.Target, out var point))
                {
                    Debug.LogWarning($"script: frame {c.Frame}: no active, interactable button or toggle named '{c.Target}'");
                    break;
                }
                Pointer(engine, true, point);
                queued.Add((c.Frame + 1, e => Pointer(e, false, point)));
                break;
            case KeyStep k:
                var key = Keys.Parse(k.Key);
                engine.Input.SetKey(key, true);
                queued.Add((k.Frame + 1, e => e.Input.SetKey(key, false)));
                break;
            case BackgroundStep b:
                engine.Pause(true);
                engine.DeviceClock.Set(engine.DeviceClock.Now + b.Span);
                engine.Pause(false);
                break;
        }
    }

    void Pointer(Engine engine, bool isHeld, Vector2 at)
    {
        held = isHeld;
        position = at;
        engine.Input.SetPointer(held, position);
    }
}
