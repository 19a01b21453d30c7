using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Ui;

/// <summary>
/// The little things that fly over the interface when a motion asks: confetti that flutters down, coins that fly
/// along a curve to a label, and sparkles where a star lands. Simulated in screen pixels (y up) on the window's
/// clock; a fixed seed makes the same run show the same confetti.
/// </summary>
internal sealed class UiParticles
{
    public enum Kind { Confetti, Coin, Sparkle }

    struct Piece
    {
        public Kind Kind;
        public Vector2 Position, Velocity, From, Bend, To;
        public float Age, Life, Angle, Spin, Size, Flutter;
        public RColor Colour;
        public int Index;
    }

    static readonly RColor[] ConfettiColours =
    [
        new(255, 72, 96, 255), new(255, 196, 30, 255), new(60, 200, 120, 255), new(64, 156, 255, 255),
        new(180, 100, 255, 255), new(255, 128, 40, 255), new(40, 220, 220, 255),
    ];

    readonly List<Piece> pieces = new(256);
    readonly Random random = new(20240613);

    /// <summary>Called as each coin arrives, with its place in its burst.</summary>
    public Action<int>? CoinArrived { get; set; }

    public int Count => pieces.Count;

    public int CountOf(Kind kind)
    {
        int n = 0;
        foreach (var p in pieces) if (p.Kind == kind) n++;
        return n;
    }

    float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    /// <summary>
    /// Confetti over a screen of this size: most fired up from both lower corners, the rest falling from above.
    /// </summary>
    public void Confetti(Vector2 screen, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var piece = new Piece
            {
                Kind = Kind.Confetti,
                Life = Range(2.6f, 3.6f),
                Angle = Range(0, MathF.Tau),
                Spin = Range(-9f, 9f),
                Size = Range(0.75f, 1.25f) * screen.X / 720f,
                Flutter = Range(0, MathF.Tau),
                Colour = ConfettiColours[i % ConfettiColours.Length],
            };
            int side = i % 3;
            if (side < 2)
            {
                // The two cannons: low at the sides, aimed up and in.
                float dir = side == 0 ? 1 : -1;
                piece.Position = new Vector2(side == 0 ? -10 : screen.X + 10, screen.Y * Range(0.2f, 0.32f));
                float speed = Range(0.75f, 1.3f) * screen.Y;
                float angle = Range(0.95f, 1.35f);
                piece.Velocity = new Vector2(MathF.Cos(angle) * dir * speed * 0.62f, MathF.Sin(angle) * speed);
            }
            else
            {
                piece.Position = new Vector2(Range(0, screen.X), screen.Y + Range(10, screen.Y * 0.25f));
                piece.Velocity = new Vector2(Range(-40, 40), Range(-200, -60));
                piece.Age = -Range(0, 0.5f);
            }
            pieces.Add(piece);
        }
    }

    /// <summary>A coin flying from <paramref name="from"/> to <paramref name="to"/>, starting after <paramref name="wait"/> seconds.</summary>
    public void Coin(Vector2 from, Vector2 to, float size, float wait, int index)
    {
        var mid = (from + to) / 2;
        var side = new Vector2(-(to - from).Y, (to - from).X);
        if (side.LengthSquared() > 0) side = Vector2.Normalize(side);
        pieces.Add(new Piece
        {
            Kind = Kind.Coin,
            From = from + new Vector2(Range(-30, 30), Range(-14, 14)) * size / 48f,
            To = to,
            Bend = mid + side * Range(-90, 90) * size / 48f + new Vector2(0, Range(60, 140)) * size / 48f,
            Life = 0.6f,
            Age = -wait,
            Size = size,
            Spin = Range(4, 8),
            Index = index,
            Colour = new RColor(255, 255, 255, 255),
        });
    }

    /// <summary>A ring of sparkles bursting out from a point.</summary>
    public void Sparkles(Vector2 at, float size, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count + Range(-0.2f, 0.2f);
            float speed = Range(1.6f, 3.2f) * size;
            pieces.Add(new Piece
            {
                Kind = Kind.Sparkle,
                Position = at,
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                Life = Range(0.35f, 0.6f),
                Size = size * Range(0.3f, 0.5f),
                Angle = Range(0, MathF.Tau),
                Spin = Range(-4, 4),
                Colour = i % 3 == 0 ? new RColor(255, 255, 255, 255) : new RColor(255, 214, 90, 255),
            });
        }
    }

    public void Clear() => pieces.Clear();

    public void Advance(float dt)
    {
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var p = pieces[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                if (p.Kind == Kind.Coin) CoinArrived?.Invoke(p.Index);
                pieces.RemoveAt(i);
                continue;
            }
            if (p.Age > 0)
            {
                p.Angle += p.Spin * dt;
                switch (p.Kind)
                {
                    case Kind.Confetti:
                        // Gravity, and air that holds a paper back: it soon drifts down, fluttering.
                        p.Velocity.Y -= 900f * p.Size * dt;
                        p.Velocity *= MathF.Exp(-2.4f * dt);
                        p.Flutter += dt * 7f;
                        p.Position += (p.Velocity + new Vector2(MathF.Sin(p.Flutter) * 40f * p.Size, 0)) * dt;
                        break;
                    case Kind.Sparkle:
                        p.Velocity *= MathF.Exp(-5f * dt);
                        p.Position += p.Velocity * dt;
                        break;
                }
            }
            pieces[i] = p;
        }
    }

    /// <summary>Draws every piece; <paramref name="toTarget"/> maps screen pixels to target pixels, <paramref name="k"/> is target pixels per screen pixel.</summary>
    public void Draw(UiPainter paint, Func<Vector2, Vector2> toTarget, float k, Texture2D confetti, Texture2D coin, Texture2D sparkle)
    {
        foreach (var p in pieces)
        {
            if (p.Age < 0) continue;
            float u = p.Age / p.Life;
            switch (p.Kind)
            {
                case Kind.Confetti:
                    {
                        // Turning over: the piece narrows and widens as it spins about its long axis.
                        float turn = MathF.Abs(MathF.Cos(p.Flutter * 0.8f + p.Angle));
                        // The picture is a strip across the middle of its square: twice the height draws the strip at h.
                        float w = 16f * p.Size * k, h = 18f * p.Size * k * (0.25f + 0.75f * turn);
                        byte a = (byte)(255 * Math.Clamp((1 - u) * 4, 0, 1));
                        Quad(paint, confetti, toTarget(p.Position), w, h, p.Angle, new RColor(p.Colour.R, p.Colour.G, p.Colour.B, a));
                        break;
                    }
                case Kind.Coin:
                    {
                        float e = u * u * (3 - 2 * u);
                        var at = Bezier(p.From, p.Bend, p.To, e);
                        float s = p.Size * k * (1.1f - 0.45f * e);
                        // A coin spins about its upright axis: it narrows and widens.
                        float face = 0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Age * p.Spin));
                        Quad(paint, coin, toTarget(at), s * face, s, 0, new RColor((byte)255, (byte)255, (byte)255, (byte)255));
                        break;
                    }
                case Kind.Sparkle:
                    {
                        float s = p.Size * k * (1 - u * 0.6f);
                        byte a = (byte)(255 * (1 - u));
                        Quad(paint, sparkle, toTarget(p.Position), s, s, p.Angle, new RColor(p.Colour.R, p.Colour.G, p.Colour.B, a));
                        break;
                    }
            }
        }
    }

    static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;

    static void Quad(UiPainter paint, Texture2D t, Vector2 centre, float w, float h, float angle, RColor c)
    {
        if (w <= 0.2f || h <= 0.2f) return;
        paint.Turned(t, centre, w, h, angle, c);
    }
}
