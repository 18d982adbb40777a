using Emberline.Engine;

namespace Emberline.Game.Look;

/// <summary>
/// HUD words that belong to a difficulty group: shown only while the group is in play, so an EASY run
/// says neither "WATER" over a meter that is not there nor "ROUND" for caves that never open. Only the
/// drawing is switched; the labels stay where the rules find them.
/// </summary>
public sealed class ShownWithGroup : Behaviour
{
    public SceneObject? group;
    public TextLabel[] labels = [];

    public override void Update()
    {
        bool shown = group is { ActiveSelf: true, IsDestroyed: false };
        for (int i = 0; i < labels.Length; i++)
            labels[i].Enabled = shown;
    }
}
