namespace Tumblestack.Hosting.Scripts;

/// <summary>Plays a script's steps through the input driver, each at the start of its frame; both hosts use it.</summary>
public sealed class ScriptPlayer
{
    readonly Script script;
    readonly InputDriver driver;
    int next;

    public ScriptPlayer(Script script, InputDriver driver)
    {
        this.script = script;
        this.driver = driver;
    }

    /// <summary>The frame after the script's last effect.</summary>
    public int LastFrame => script.LastFrame;

    /// <summary>Call before running frame <paramref name="frame"/>.</summary>
    public void Apply(int frame)
    {
        while (next < script.Steps.Count && script.Steps[next].Frame <= frame)
        {
            var step = script.Steps[next++];
            if (step.Frame < frame) continue;
            Run(step);
        }
    }

    void Run(ScriptStep step)
    {
        switch (step)
        {
            case PointerStep { Action: "down" } p: driver.Press(p.Position); break;
            case PointerStep { Action: "up" } p: driver.Release(p.Position); break;
            case PointerStep p: driver.Move(p.Position); break;
            case SwipeStep s: driver.Swipe(s.From, s.To, s.Frames); break;
            case ClickStep c: driver.Click(c.Target); break;
            case KeyStep k: driver.Key(Keys.Parse(k.Key), k.Frames); break;
            case PadStep p: driver.Pad(Pads.Parse(p.Button), p.Frames); break;
            case StickStep st: driver.Stick(st.Side, st.Lean, st.Frames); break;
            case BackgroundStep b: driver.Background(b.Span); break;
        }
    }
}
