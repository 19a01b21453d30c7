/*
 * Keeps one pool of particles for each active ParticleSystem and one for landing dust, and draws
 * them as textured quads. Update runs once a frame: for each system Emit adds particles and Step
 * ages, moves and expires them, then WatchLandings may add dust, and pools whose system was not
 * met are dropped. Record and Draw afterwards read the pools without changing them, dust first and
 * then the effects. Positions stay in game space and go through WorldMirror.Point only when
 * recorded or drawn.
 */
using System.Numerics;
using Raylib_cs;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Rendering;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Window.Render;

/// <summary>
/// Simulates and draws the particle effects: wind streaks that stream sideways across the stage while
/// their effect plays, the bomb blast (a flash, a fireball, smoke and sparks, set off each time the
/// effect starts), and twinkling sparkles. The window owns the particles; the engine only says what
/// plays where. Everything moves on game time, so effects freeze while the game is paused.
/// </summary>
internal sealed class ParticleDrawer
{
    /// <summary>
    /// Picks a particle's forces in Step, its fade in Tint and its blend pass in DrawEffect. A kind
    /// with no case there moves in a straight line, takes the default fade and is drawn additively.
    /// </summary>
    enum Kind : byte { Streak, Fire, Smoke, Spark, Flash, Twinkle, Dust }

    struct Particle
    {
        public Vector3 Position, Velocity;
        /// <summary>
        /// Life must be above zero, since DrawEffect divides Age by it. Size runs linearly to
        /// EndSize: the full width of a round particle, but half the width of a streak or spark.
        /// Length matters only to those two.
        /// </summary>
        public float Age, Life, Size, EndSize, Length;
        public Kind Kind;
        public Tumblestack.Platform.Rendering.Color Color;
    }

    sealed class Effect
    {
        /// <summary>
        /// Only the first Count slots are live; the ones after them hold leftovers of expired
        /// particles.
        /// </summary>
        public Particle[] Particles = new Particle[256];
        public int Count;
        /// <summary>
        /// The fraction of a particle still owed, carried over so that the spawn rate does not
        /// depend on the frame rate.
        /// </summary>
        public float SpawnDebt;
        public float LastAge = float.MaxValue;
        public bool WasPlaying, Seen;

        /// <summary>
        /// The slot may still hold an expired particle, so the caller must assign all of it. It
        /// must do so before the next Add, which may move the pool to a new array and leave this
        /// reference on the old one.
        /// </summary>
        public ref Particle Add()
        {
            if (Count == Particles.Length) Array.Resize(ref Particles, Particles.Length * 2);
            return ref Particles[Count++];
        }
    }

    readonly Dictionary<ParticleSystem, Effect> effects = new(ReferenceEqualityComparer.Instance);
    /// <summary>Puffs of dust where a falling can lands: the window's own, watched from the cans' motion.</summary>
    readonly Effect dust = new();
    /// <summary>Each can's height and vertical speed at the last frame.</summary>
    readonly Dictionary<MeshRenderer, (float Y, float Speed, bool Seen)> falling = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Renderers WatchLandings did not meet this frame, gathered first and removed from the falling
    /// table after the loop over it.
    /// </summary>
    readonly List<MeshRenderer> landed = new();
    readonly List<ParticleSystem> gone = new();
    /// <summary>
    /// The fixed seed makes the same sequence of calls give the same particles on each run.
    /// </summary>
    readonly Random random = new(7);
    readonly SpriteTextures sprites;
    /// <summary>The soft dot every particle is drawn with (uploaded when first drawn: the drawer may be made off the GL thread).</summary>
    Texture2D Soft => soft ??= sprites.Get(GameSprites.Soft);
    Texture2D? soft;

    public ParticleDrawer(SpriteTextures sprites) => this.sprites = sprites;

    float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    /// <summary>
    /// Draws points in the cube until one lies in the unit ball, which keeps them evenly spread
    /// through its volume. About half the tries succeed (4.19 of 8), so two are usual.
    /// </summary>
    Vector3 InSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
            if (v.LengthSquared() <= 1) return v;
        }
    }

    /// <summary>Advances every effect by the frame's game time (once per engine frame).</summary>
    public void Update(IReadOnlyList<GameObject> objects, float dt)
    {
        // Marks every pool as not met; the loop below marks those of active objects, and the rest
        // are removed at the end.
        foreach (var e in effects.Values) e.Seen = false;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not ParticleSystem ps) continue;
                // A system gets a pool even while it is not playing, so that Emit can notice when
                // it starts.
                if (!effects.TryGetValue(ps, out var e)) effects[ps] = e = new Effect();
                e.Seen = true;
                RenderPose.Of(go.Transform, out var origin, out _);
                // Emit comes before Step, so new particles already move by dt in their first
                // frame. Step also runs for a system that has stopped, letting its last particles
                // live out their time.
                Emit(ps, e, origin, dt);
                Step(e, dt);
            }
        }
        WatchLandings(objects, dt);
        Step(dust, dt);
        // Effects whose object was switched off or destroyed vanish with it.
        gone.Clear();
        foreach (var (ps, e) in effects) if (!e.Seen) gone.Add(ps);
        foreach (var ps in gone) effects.Remove(ps);
    }

    /// <summary>A can that was falling fast and has stopped short puffs a little dust out round its foot.</summary>
    void WatchLandings(IReadOnlyList<GameObject> objects, float dt)
    {
        // Without elapsed time there is no speed to work out. Returning here also keeps the speeds
        // from before a pause, so a can caught in mid-fall still puffs when it lands afterwards.
        if (dt <= 0) return;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // A can is an enabled renderer with a model and the cylinder shape. One that stops
            // matching is forgotten below and starts again with speed 0, so it cannot puff on its
            // first frame back.
            if (!go.ActiveInHierarchy || go.GetComponent<MeshRenderer>() is not { Enabled: true, Model: not null } r || r.Shape != MeshShape.Cylinder) continue;
            RenderPose.Of(go.Transform, out var pos, out _);
            float speed = 0;
            if (falling.TryGetValue(r, out var before))
            {
                speed = (pos.Y - before.Y) / dt;
                // A can at -6 last frame and -0.2 now puffs with strength 6 / 9 = 0.67; one
                // slowing only to -2 does not. Strength reaches its cap of 1 at a fall of 9. The
                // foot is put 0.45 of the scaled height below the centre.
                if (before.Speed < -3.5f && speed > -0.8f) Puff(pos - new Vector3(0, r.Size.Y * go.Transform.LossyScale.Y * 0.45f, 0), r.Size.X * go.Transform.LossyScale.X, MathF.Min(1, -before.Speed / 9f));
            }
            falling[r] = (pos.Y, speed, true);
        }
        landed.Clear();
        // The loop overwrites values under keys already present, which Dictionary allows during
        // enumeration; adding a key here would make it throw.
        foreach (var (r, state) in falling)
        {
            if (!state.Seen) landed.Add(r);
            else falling[r] = state with { Seen = false };
        }
        foreach (var r in landed) falling.Remove(r);
    }

    /// <summary>
    /// Throws nine puffs outwards in a ring, 40 degrees apart with some jitter. Strength scales
    /// both speed and opacity: at 0.5 the speed factor is 1 and the starting alpha 0.55 * 0.7 =
    /// 0.385.
    /// </summary>
    void Puff(Vector3 foot, float width, float strength)
    {
        for (int k = 0; k < 9; k++)
        {
            float a = k / 9f * MathF.Tau + Range(-0.3f, 0.3f);
            var out_ = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            ref var p = ref dust.Add();
            p = new Particle
            {
                Kind = Kind.Dust,
                Position = foot + out_ * width * 0.45f,
                Velocity = out_ * Range(0.8f, 1.6f) * (0.5f + strength) + new Vector3(0, Range(0.2f, 0.6f), 0),
                Life = Range(0.45f, 0.75f),
                Size = width * 0.35f,
                EndSize = width * Range(0.9f, 1.3f),
                Color = new(0.86f, 0.82f, 0.76f, 0.55f * (0.4f + 0.6f * strength)),
            };
        }
    }

    void Emit(ParticleSystem ps, Effect e, Vector3 origin, float dt)
    {
        bool playing = ps.IsPlaying;
        float age = ps.Age;
        // An age that went backwards means the effect was restarted between two frames without
        // being seen stopped: 1.2 last frame and 0.02 now counts as a new start.
        bool started = playing && (!e.WasPlaying || age < e.LastAge);
        e.WasPlaying = playing;
        e.LastAge = age;
        switch (ps.Kind)
        {
            case ParticleKind.WindLeft:
            case ParticleKind.WindRight:
                if (!playing) break;
                float dir = ps.Kind == ParticleKind.WindLeft ? -1 : 1;
                // Fills the stage at once with streaks of random age, so the wind does not begin
                // empty. The count fits the steady state: 22 a second, living 1.1 on average,
                // keeps about 24 alive.
                if (started) for (int k = 0; k < 24; k++) Streak(ps, e, origin, dir, Range(0, 1));
                // At 60 frames a second the debt grows by 0.37 a frame, so a streak appears on the
                // third frame and 0.1 is carried on. A long frame spawns several.
                e.SpawnDebt += dt * 22f;
                while (e.SpawnDebt >= 1) { e.SpawnDebt -= 1; Streak(ps, e, origin, dir, 0); }
                break;
            case ParticleKind.Blast:
                if (started) Blast(ps, e, origin);
                break;
            case ParticleKind.Sparkle:
                if (!playing) break;
                e.SpawnDebt += dt * 10f;
                while (e.SpawnDebt >= 1)
                {
                    e.SpawnDebt -= 1;
                    ref var p = ref e.Add();
                    p = new Particle
                    {
                        Kind = Kind.Twinkle,
                        Position = origin + InSphere() * ps.Radius,
                        Velocity = new(0, 0.3f, 0),
                        Life = Range(0.5f, 1f),
                        Size = ps.Radius * 0.12f,
                        EndSize = 0,
                        Color = ps.Color,
                    };
                }
                break;
        }
    }

    /// <summary>
    /// The preAge argument is a share of the streak's life, from 0 (new) to 1 (spent): the streak
    /// starts that much older and that much further along its way.
    /// </summary>
    void Streak(ParticleSystem ps, Effect e, Vector3 origin, float dir, float preAge)
    {
        float r = ps.Radius;
        ref var p = ref e.Add();
        float life = Range(0.8f, 1.4f);
        var velocity = new Vector3(dir * Range(6f, 9f), Range(-0.2f, 0.2f), 0);
        // Starts upwind of the origin, between 0.6 and 1.8 radii away, so that the streak blows
        // across it.
        var start = origin + new Vector3(-dir * r * 1.2f + Range(-r * 0.6f, r * 0.6f), Range(-r * 0.5f, r * 0.5f), Range(-r * 0.4f, r * 0.4f));
        p = new Particle
        {
            Kind = Kind.Streak,
            Position = start + velocity * preAge * life,
            Velocity = velocity,
            Age = preAge * life,
            Life = life,
            Size = 0.03f,
            EndSize = 0.03f,
            Length = Range(1.4f, 2.6f),
            Color = ps.Color,
        };
    }

    void Blast(ParticleSystem ps, Effect e, Vector3 origin)
    {
        // The numbers below are for a radius of 3. A radius of 6 doubles sizes, distances and
        // speeds but leaves the lifetimes as they are.
        float s = ps.Radius / 3f;
        ref var flash = ref e.Add();
        flash = new Particle { Kind = Kind.Flash, Position = origin, Life = 0.22f, Size = 1.2f * s, EndSize = 6f * s, Color = new(1, 0.95f, 0.8f, 1) };
        for (int k = 0; k < 44; k++)
        {
            ref var p = ref e.Add();
            var d = InSphere();
            p = new Particle
            {
                Kind = Kind.Fire,
                Position = origin + d * 0.4f * s,
                Velocity = (d * Range(2.5f, 7f) + new Vector3(0, 1.5f, 0)) * s,
                Life = Range(0.35f, 0.8f),
                Size = Range(0.5f, 0.8f) * s,
                EndSize = Range(1.2f, 1.9f) * s,
                Color = new(1, 0.85f, 0.4f, 1),
            };
        }
        // Smoke is slower, wider and longer lived than the fire (at least 1.0 against at most
        // 0.8), so it is what remains once the fire is out.
        for (int k = 0; k < 26; k++)
        {
            ref var p = ref e.Add();
            var d = InSphere();
            p = new Particle
            {
                Kind = Kind.Smoke,
                Position = origin + d * 0.6f * s,
                Velocity = (d * Range(1f, 3f) + new Vector3(0, 1.2f, 0)) * s,
                Life = Range(1.0f, 1.9f),
                Size = Range(0.8f, 1.2f) * s,
                EndSize = Range(2.6f, 3.6f) * s,
                Color = new(0.16f, 0.15f, 0.14f, 0.7f),
            };
        }
        for (int k = 0; k < 34; k++)
        {
            ref var p = ref e.Add();
            // The upward offset tilts the sparks' directions towards the sky; normalising leaves
            // their speed to the Range below alone.
            var d = Vector3.Normalize(InSphere() + new Vector3(0, 0.35f, 0));
            p = new Particle
            {
                Kind = Kind.Spark,
                Position = origin,
                Velocity = d * Range(8f, 15f) * s,
                Life = Range(0.4f, 0.9f),
                Size = 0.07f * s,
                EndSize = 0.03f * s,
                Length = 0.5f * s,
                Color = new(1, 0.8f, 0.3f, 1),
            };
        }
    }

    static void Step(Effect e, float dt)
    {
        for (int i = 0; i < e.Count; i++)
        {
            ref var p = ref e.Particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live particle fills the gap, and i steps back so that it is handled
                // next. With five live and slot 1 expired, slot 4 moves to 1 and Count becomes 4.
                // This does not keep the particles in order of age.
                e.Particles[i--] = e.Particles[--e.Count];
                continue;
            }
            switch (p.Kind)
            {
                case Kind.Spark: p.Velocity += new Vector3(0, -14f, 0) * dt; break;
                // Drag, then a slight rise. The Max stops a long frame from turning the velocity
                // round: from a dt of 0.4 the factor would be zero or less. Smoke and dust are
                // held the same way.
                case Kind.Fire: p.Velocity *= MathF.Max(0, 1 - 2.5f * dt); p.Velocity.Y += 1.5f * dt; break;
                case Kind.Smoke: p.Velocity *= MathF.Max(0, 1 - 1.5f * dt); p.Velocity.Y += 0.6f * dt; break;
                case Kind.Dust: p.Velocity *= MathF.Max(0, 1 - 4f * dt); break;
                // Sets the vertical speed afresh rather than adding to it, so the streak sways.
                // Its random Length shifts the phase, which keeps streaks from bobbing together.
                case Kind.Streak: p.Velocity.Y = MathF.Sin(p.Age * 5f + p.Length * 9f) * 0.35f; break;
            }
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>Adds every effect with particles, in the order <see cref="Draw"/> takes them, as it reads them, and where they land in the window.</summary>
    public void Record(FrameRecord record, in ScreenProjection screen)
    {
        RecordEffect(record, dust, screen);
        foreach (var e in effects.Values) RecordEffect(record, e, screen);
    }

    /// <summary>
    /// Adds every field of each live particle, so a new field that drawing depends on belongs here
    /// too. An empty pool adds nothing.
    /// </summary>
    static void RecordEffect(FrameRecord record, Effect e, in ScreenProjection screen)
    {
        if (e.Count == 0) return;
        record.Begin();
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < e.Count; i++)
        {
            ref var p = ref e.Particles[i];
            record.Add((int)p.Kind);
            record.Add(p.Position); record.Add(p.Velocity);
            record.Add(p.Age); record.Add(p.Life);
            record.Add(p.Size); record.Add(p.EndSize); record.Add(p.Length);
            record.Add(p.Color);
            // A quad reaches half its size round its centre; a streak or a spark a length and a half back along its way.
            var pos = WorldMirror.Point(p.Position);
            // The factors match the extremes in DrawEffect: a spark stretches to 1.5 lengths at
            // most, and a streak's head is 1.3 times as wide. A change there must be carried over
            // here.
            var reach = new Vector3(1.5f * p.Length + 1.3f * MathF.Max(MathF.Abs(p.Size), MathF.Abs(p.EndSize)));
            lo = Vector3.Min(lo, pos - reach);
            hi = Vector3.Max(hi, pos + reach);
        }
        // The bounds are already in mirrored world space, so no model matrix is applied.
        record.End(screen.Of(lo, hi, Matrix4x4.Identity, throughModel: false));
    }

    /// <summary>Draws the particles, inside 3D mode, after the scene: smoke blended, light added.</summary>
    public void Draw(in ViewCamera view)
    {
        if (effects.Count == 0 && dust.Count == 0) return;
        // Without depth writes, overlapping soft quads do not cut pieces out of each other.
        // Culling is off because a quad's winding depends on its axes and can face either way.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawPass(view, additive: false);
        // Light is added after the blended pass, so smoke does not darken the fire and sparks. The
        // state set here is put back below for whatever is drawn next.
        Rlgl.SetBlendMode(BlendMode.Additive);
        DrawPass(view, additive: true);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawPass(in ViewCamera view, bool additive)
    {
        // The texture after Begin: a new kind of primitive starts a draw call with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Soft.Id);
        // The dust pool holds only Dust particles, which belong to the blended pass, so the
        // additive pass leaves it out.
        if (!additive) DrawEffect(view, dust, additive);
        foreach (var e in effects.Values) DrawEffect(view, e, additive);
        Rlgl.End();
        // Sends the batched quads now, while the blend and depth state they need is still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    void DrawEffect(in ViewCamera view, Effect e, bool additive)
    {
        for (int i = 0; i < e.Count; i++)
        {
            ref var p = ref e.Particles[i];
            bool isAdditive = p.Kind is not (Kind.Smoke or Kind.Streak or Kind.Dust);
            if (isAdditive != additive) continue;
            // Stays below 1, because Step has already removed particles that reached their Life.
            float t = p.Age / p.Life;
            var pos = WorldMirror.Point(p.Position);
            float size = p.Size + (p.EndSize - p.Size) * t;
            var c = Tint(p, t);
            if (p.Kind is Kind.Streak or Kind.Spark)
            {
                var vel = WorldMirror.Point(p.Velocity);
                var axis = vel.LengthSquared() > 1e-6f ? Vector3.Normalize(vel) : view.Right;
                // Perpendicular to both the path and the line to the camera, so the strip turns
                // about its own axis to face the viewer. Seen end-on the cross product vanishes,
                // and the camera's up direction stands in.
                var side = Vector3.Cross(axis, view.Camera.Position - pos);
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * size : view.Up * size;
                // A spark shortens as it slows: at speed 10 it has its own Length, at 3 or less
                // 0.3 of it, at 15 or more 1.5 times it.
                float length = p.Kind == Kind.Spark ? p.Length * Math.Clamp(vel.Length() / 10f, 0.3f, 1.5f) : p.Length;
                if (p.Kind == Kind.Streak)
                {
                    // A wind streak: a long faint tail behind a short bright head, so it reads which way it blows.
                    Quad(pos - axis * length * 0.5f, axis * length * 0.5f, side, c with { W = c.W * 0.45f });
                    // The head spans from 0.26 lengths behind the particle to 0.02 ahead: for a
                    // length of 2, from 0.52 behind to 0.04 ahead.
                    Quad(pos - axis * length * 0.12f, axis * length * 0.14f, side * 1.3f, c);
                }
                else Quad(pos - axis * length * 0.5f, axis * length * 0.5f, side, c);
            }
            else Quad(pos, view.Right * size * 0.5f, view.Up * size * 0.5f, c);
        }
    }

    /// <summary>
    /// Gives the colour and opacity at t, the share of life gone. Each kind fades to nothing at t =
    /// 1, so no particle vanishes abruptly when Step removes it. Fire and Flash ignore the
    /// particle's own alpha, and Fire its colour too.
    /// </summary>
    static Vector4 Tint(in Particle p, float t)
    {
        var c = p.Color;
        switch (p.Kind)
        {
            case Kind.Streak: return new(c.R, c.G, c.B, c.A * 0.85f * MathF.Sin(MathF.PI * t));
            case Kind.Flash: return new(c.R, c.G, c.B, (1 - t) * (1 - t));
            case Kind.Fire:
                // White-hot, then orange, then a dull red as it burns out.
                var hot = Vector3.Lerp(new(1, 0.85f, 0.45f), new(1, 0.42f, 0.06f), MathF.Min(1, t * 2.5f));
                // The first blend reaches orange at t = 0.4 and this one starts at 0.5, so the
                // orange holds briefly before it dulls.
                hot = Vector3.Lerp(hot, new(0.45f, 0.1f, 0.03f), MathF.Max(0, t * 2 - 1));
                return new(hot, (1 - t) * 0.7f);
            // Fades in over the first quarter of life and peaks there: 0.7 * 0.75 = 0.525 for
            // blast smoke.
            case Kind.Smoke: return new(c.R, c.G, c.B, c.A * MathF.Min(1, t * 4) * (1 - t));
            case Kind.Dust: return new(c.R, c.G, c.B, c.A * MathF.Min(1, t * 6) * (1 - t) * (1 - t));
            case Kind.Spark: return new(c.R, c.G, c.B, 1 - t);
            default: return new(c.R, c.G, c.B, c.A * MathF.Sin(MathF.PI * t));
        }
    }

    /// <summary>A textured quad around <paramref name="centre"/> with half-axes a and b.</summary>
    static void Quad(Vector3 centre, Vector3 a, Vector3 b, Vector4 c)
    {
        // Colour and texture coordinate are current state that each vertex picks up, so they must
        // be set before the vertex they belong to.
        Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
        Rlgl.TexCoord2f(0, 0); V(centre - a - b);
        Rlgl.TexCoord2f(1, 0); V(centre + a - b);
        Rlgl.TexCoord2f(1, 1); V(centre + a + b);
        Rlgl.TexCoord2f(0, 1); V(centre - a + b);
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
