using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Rules;

namespace Emberline.Game.Look;

/// <summary>
/// The feedback a player feels, drawn beside the rules and never seen by them: a shake and a red flash
/// at the edges of the view on a hit, a burst of sparks and a puff of steam when a flame is put out,
/// a fading trail behind the head during the speed power-up, and a ring where a food was eaten.
/// </summary>
/// <remarks>
/// It only watches: a hit is the camera's background turning red (every damage rule does that) or
/// the health bar getting shorter, a flame put out is the water meter losing bottles, a food eaten is
/// the score rising, the power-up is the speed signal. Each effect lasts a few frames and is counted
/// in frames, so it runs the same at any speed of the host, and stops while the game is paused.
/// Its sprites are made with the scene and reused: nothing is created or allocated while it plays.
/// It has its own random source: the game's must give the rules the same numbers with or without it.
/// </remarks>
public sealed class FeedbackEffects : Behaviour
{
    public SpriteRenderer[] sparks = [];
    public SpriteRenderer[] steam = [];
    public SpriteRenderer[] rings = [];
    public SpriteRenderer[] trail = [];
    /// <summary>The four edges of the hit flash: bottom, top, left, right of the view.</summary>
    public SpriteRenderer[] flash = [];
    public SceneObject? cameraObject;
    public SceneObject? head;
    public SceneObject? foodObject;
    public SceneObject? speedSignal;
    /// <summary>Fires every effect over and over, to measure their cost at their worst.</summary>
    public bool storm;
    /// <summary>Reduced flashes: a hit shows a soft red edge only, with no shake.</summary>
    public bool calm;

    // What it has seen so far, for hosts that take a picture at such a moment.
    public int hitsSeen;
    public int flamesOutSeen;
    public int foodSeen;

    // Lengths in frames, sizes in world units.
    private const int ShakeFrames = 12, FlashFrames = 14, RingFrames = 18, SteamFrames = 40, TrailFrames = 12, TrailEvery = 2;
    private const float ShakeAmplitude = 0.45f, FlashAlpha = 0.45f;
    // Reduced flashes: a thinner, fainter edge that fades the same way.
    private const float CalmAlpha = 0.28f, CalmDepth = 0.16f;

    private Particle[] _sparks = [];
    private Particle[] _steam = [];
    private Particle[] _rings = [];
    private Particle[] _trail = [];
    private uint _seed = 0x9E3779B9u;
    private int _shake = -1, _flash = -1, _frame;
    private Vec3 _cameraRest;
    private bool _wasRed;
    private float _lastHealth = float.NaN, _lastCount = float.NaN;
    private int _lastBottles = -1;
    private food? _food;

    private struct Particle
    {
        public int Age, Life;
        public float X, Y, Vx, Vy, Spin, Angle, Size, Grow;
        public Rgba Colour;
        public bool Live => Age < Life;
    }

    public override void Start()
    {
        _sparks = new Particle[sparks.Length];
        _steam = new Particle[steam.Length];
        _rings = new Particle[rings.Length];
        _trail = new Particle[trail.Length];
        _food = foodObject?.Get<food>();
        if (cameraObject is not null)
            _cameraRest = cameraObject.Transform.LocalPosition;
    }

    public override void Update()
    {
        _frame++;
        Watch();
        if (storm)
            Storm();
        Shake();
        Flash();
        Play(_sparks, sparks, fadeWithAge: true);
        Play(_steam, steam, fadeWithAge: true);
        Play(_rings, rings, fadeWithAge: true);
        Play(_trail, trail, fadeWithAge: true);
    }

    private void Watch()
    {
        // A hit.
        bool red = Runtime.Camera is { } cam && cam.BackgroundColor.R >= 0.99f && cam.BackgroundColor.G <= 0.01f && cam.BackgroundColor.B <= 0.01f;
        float health = Find(Names.HPverde)?.Transform.LocalScale.X ?? float.NaN;
        bool shorter = !float.IsNaN(health) && !float.IsNaN(_lastHealth) && health < _lastHealth;
        if ((red && !_wasRed) || shorter)
        {
            hitsSeen++;
            Hit();
        }
        _wasRed = red;
        _lastHealth = health;

        if (_food is null || head is null)
            return;
        // A food eaten: one more tail segment made (the score also rises with combo points, which are
        // not a food; a replay resets the count, which is not one either).
        if (!float.IsNaN(_lastCount) && _food.ncoda > _lastCount && foodObject is not null)
        {
            foodSeen++;
            var at = foodObject.Transform.WorldPosition;
            Ring(at.X, at.Y, Palette.EmberHot);
            Burst(at.X, at.Y, 6, Palette.EmberWhite, 0.12f, 0.22f);
        }
        _lastCount = _food.ncoda;

        // A flame put out: water was spent (a full meter reset to empty by a replay is not one).
        int bottles = _food.bottle;
        if (_lastBottles >= 0 && bottles < _lastBottles && _lastBottles - bottles <= 3)
        {
            flamesOutSeen++;
            var at = head.Transform.WorldPosition;
            Burst(at.X, at.Y, 14, Palette.EmberHot, 0.3f, 0.6f);
            Puff(at.X, at.Y);
        }
        _lastBottles = bottles;

        // The speed power-up.
        if (speedSignal is not null && speedSignal.Transform.LocalPosition.X == 1f && _frame % TrailEvery == 0)
            Ghost();
    }

    private void Storm()
    {
        if (head is null)
            return;
        var at = head.Transform.WorldPosition;
        if (_frame % 60 == 0)
            Hit();
        if (_frame % 20 == 0)
        {
            Ring(at.X + 6f, at.Y, Palette.EmberHot);
            Burst(at.X + 6f, at.Y, 6, Palette.EmberWhite, 0.12f, 0.22f);
        }
        if (_frame % 15 == 0)
        {
            Burst(at.X, at.Y + 4f, 14, Palette.EmberHot, 0.3f, 0.6f);
            Puff(at.X, at.Y + 4f);
        }
        if (_frame % TrailEvery == 0)
            Ghost();
    }

    private void Hit()
    {
        // A hit during a shake keeps the place the camera rests at, not where the shake has put it.
        if (_shake < 0 && cameraObject is not null)
            _cameraRest = cameraObject.Transform.LocalPosition;
        _shake = calm ? -1 : 0;
        _flash = 0;
    }

    private void Shake()
    {
        if (cameraObject is null || _shake < 0)
            return;
        _shake++;
        if (_shake > ShakeFrames)
        {
            cameraObject.Transform.LocalPosition = _cameraRest;
            _shake = -1;
            return;
        }
        float k = 1f - _shake / (float)ShakeFrames;
        float a = ShakeAmplitude * k * k;
        cameraObject.Transform.LocalPosition = new Vec3(_cameraRest.X + a * (Random01() * 2f - 1f), _cameraRest.Y + a * (Random01() * 2f - 1f), _cameraRest.Z);
    }

    private void Flash()
    {
        if (flash.Length == 0)
            return;
        if (_flash >= 0)
            _flash++;
        if (_flash > FlashFrames)
            _flash = -1;
        if (_flash < 0)
        {
            for (int i = 0; i < flash.Length; i++)
                flash[i].Enabled = false;
            return;
        }
        // Laid along the view's edges, wherever the camera stands and however far it is zoomed.
        float halfH = Runtime.Camera?.OrthographicSize ?? 41.47f, halfW = halfH * 16f / 9f;
        var cam = cameraObject?.Transform.LocalPosition ?? default;
        float depth = halfH * (calm ? CalmDepth : 0.3f);
        var colour = Palette.Heart.WithAlpha((calm ? CalmAlpha : FlashAlpha) * (1f - _flash / (float)FlashFrames));
        for (int i = 0; i < flash.Length && i < 4; i++)
        {
            // The sprite is opaque at its bottom: each edge turns it so that side faces out.
            var (x, y, w, rot) = i switch
            {
                0 => (0f, -halfH + depth * 0.5f, 2f * halfW + 2f, 0f),
                1 => (0f, halfH - depth * 0.5f, 2f * halfW + 2f, 180f),
                2 => (-halfW + depth * 0.5f, 0f, 2f * halfH + 2f, -90f),
                _ => (halfW - depth * 0.5f, 0f, 2f * halfH + 2f, 90f),
            };
            var t = flash[i].Owner.Transform;
            t.LocalPosition = new Vec3(cam.X + x, cam.Y + y, 0f);
            t.Rotation = rot;
            t.LocalScale = new Vec3(w, depth, 1f);
            flash[i].Color = colour;
            flash[i].Enabled = true;
        }
    }

    private void Burst(float x, float y, int count, Rgba colour, float minSpeed, float maxSpeed)
    {
        for (int n = 0; n < count; n++)
        {
            ref var p = ref Free(_sparks);
            float angle = Random01() * MathF.Tau;
            float speed = minSpeed + (maxSpeed - minSpeed) * Random01();
            p = new Particle
            {
                Age = 0,
                Life = 12 + (int)(Random01() * 10f),
                X = x,
                Y = y,
                Vx = MathF.Cos(angle) * speed,
                Vy = MathF.Sin(angle) * speed,
                Angle = angle * (180f / MathF.PI),
                Size = 1.4f + 0.9f * Random01(),
                Grow = -0.06f,
                Colour = Colors.Mix(colour, Palette.EmberWhite, Random01() * 0.5f),
            };
        }
    }

    private void Puff(float x, float y)
    {
        for (int n = 0; n < 2; n++)
        {
            ref var p = ref Free(_steam);
            p = new Particle
            {
                Age = 0,
                Life = SteamFrames - n * 8,
                X = x + (n == 0 ? -0.4f : 0.5f),
                Y = y + 0.3f,
                Vx = (Random01() - 0.5f) * 0.03f,
                Vy = 0.05f + 0.02f * n,
                Spin = (Random01() - 0.5f) * 2f,
                Angle = Random01() * 360f,
                Size = 1.0f + 0.25f * n,
                Grow = 0.035f,
                Colour = Palette.Foam.WithAlpha(0.85f),
            };
        }
    }

    private void Ring(float x, float y, Rgba colour)
    {
        ref var p = ref Free(_rings);
        p = new Particle { Age = 0, Life = RingFrames, X = x, Y = y, Size = 0.35f, Grow = 0.06f, Colour = colour.WithAlpha(0.9f) };
    }

    private void Ghost()
    {
        if (head?.Get<SpriteRenderer>() is not { } drawing)
            return;
        ref var p = ref Free(_trail);
        var at = head.Transform.WorldPosition;
        p = new Particle
        {
            Age = 0,
            Life = TrailFrames,
            X = at.X,
            Y = at.Y,
            Angle = head.Transform.WorldRotation,
            Size = 1f,
            Grow = -0.025f,
            // Half the snake's colour, half ember light: a black snake's trail still shows.
            Colour = Colors.Mix(drawing.Color.WithAlpha(1f), Palette.EmberWhite, 0.5f).WithAlpha(0.45f),
        };
    }

    /// <summary>A slot for a new particle: a dead one, else the oldest (a busy moment drops the oldest spark).</summary>
    private static ref Particle Free(Particle[] pool)
    {
        int oldest = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            if (!pool[i].Live)
                return ref pool[i];
            if (pool[i].Age > pool[oldest].Age)
                oldest = i;
        }
        return ref pool[oldest];
    }

    private static void Play(Particle[] state, SpriteRenderer[] drawings, bool fadeWithAge)
    {
        for (int i = 0; i < state.Length && i < drawings.Length; i++)
        {
            ref var p = ref state[i];
            var d = drawings[i];
            if (!p.Live)
            {
                if (d.Enabled)
                    d.Enabled = false;
                continue;
            }
            p.Age++;
            p.X += p.Vx;
            p.Y += p.Vy;
            p.Vx *= 0.9f;
            p.Vy *= 0.9f;
            p.Angle += p.Spin;
            p.Size = MathF.Max(0.05f, p.Size + p.Grow);
            if (!p.Live)
            {
                d.Enabled = false;
                continue;
            }
            float k = fadeWithAge ? 1f - p.Age / (float)p.Life : 1f;
            var t = d.Owner.Transform;
            t.LocalPosition = new Vec3(p.X, p.Y, 0f);
            t.Rotation = p.Angle;
            t.LocalScale = new Vec3(p.Size, p.Size, 1f);
            d.Color = p.Colour.WithAlpha(p.Colour.A * k);
            d.Enabled = true;
        }
    }

    /// <summary>A number from 0 to 1 from this behaviour's own xorshift.</summary>
    private float Random01()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
