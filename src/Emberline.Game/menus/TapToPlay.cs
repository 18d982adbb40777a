using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Game.Menus;

/// <summary>
/// Stands in for the main menu: the first key or click begins a run. A run started any other way (a
/// quick start) hides it too.
/// </summary>
public sealed class TapToPlay : Behaviour
{
    public TextLabel? prompt;
    internal float blinkTime;

    public override void Update()
    {
        if (Input.AnyKeyDown || Input.PointerButtonDown)
        {
            SampleScene.StartRun(Runtime);
            return;
        }
        if (prompt is not null && blinkTime < Time)
        {
            blinkTime = Time + 0.6f;
            prompt.Enabled = !prompt.Enabled;
        }
    }
}
