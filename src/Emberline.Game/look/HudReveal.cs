using Emberline.Engine;

namespace Emberline.Game.Look;

/// <summary>
/// Captions that name the meters beside the arena. They stand where the meters land once the opening
/// zoom has settled, so they stay hidden while the camera is still wide and fade in after it.
/// </summary>
public sealed class HudReveal : Behaviour
{
    public TextLabel[] labels = [];
    /// <summary>The camera's size once the zoom is done (a hair above it, for the float steps).</summary>
    public float settledSize = 41.6f;
    public float fadeSeconds = 0.35f;

    private float[] _alpha = [];
    private float _shownSince = -1f;

    public override void Start()
    {
        _alpha = new float[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            _alpha[i] = labels[i].Color.A;
            labels[i].Color = labels[i].Color.WithAlpha(0f);
        }
    }

    public override void Update()
    {
        float k;
        if (Camera.OrthographicSize > settledSize)
        {
            _shownSince = -1f;
            k = 0f;
        }
        else
        {
            if (_shownSince < 0f)
                _shownSince = Time;
            k = Math.Clamp((Time - _shownSince) / fadeSeconds, 0f, 1f);
        }
        for (int i = 0; i < labels.Length; i++)
            labels[i].Color = labels[i].Color.WithAlpha(_alpha[i] * k);
    }
}
