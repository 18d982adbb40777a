using Emberline.Engine;

namespace Emberline.Game.Progression;

/// <summary>Draws a ring from the stored experience when the scene starts, with no new points.</summary>
public sealed class FirstLivelloPG : Behaviour
{
    /// <summary>The object whose ring is started.</summary>
    public SceneObject? LivelloPg;

    public override void Start() => LivelloPg!.Require<DrawCirce>().starting();
}
