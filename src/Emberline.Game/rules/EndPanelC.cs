using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;
using Emberline.Game.Snake;

namespace Emberline.Game.Rules;

/// <summary>
/// The game over, done in one frame: switched on by the damage step when the health bar runs out,
/// it freezes the arena, shows the end panel and switches itself off again. Disabled in the scene.
/// </summary>
public sealed class EndPanelC : Behaviour
{
    /// <summary>The tail-end marker; the number in its name is the tail's length.</summary>
    public SceneObject? ncoda;
    public SceneObject? EndPanel;
    public AudioSource? BackGroundSound;

    public override void Update()
    {
        // The contact rules only react to "Erba": under numbered names the grass burns nobody and
        // blocks no food while the panel shows. The replay gives the names back.
        if (Find(Names.Erba) is not null)
        {
            for (int i = 1; i <= Names.GrassPatches; i++)
            {
                var patch = Find(Names.Erba);
                if (patch is null)
                    break;
                patch.Name = Names.Erba + Fmt.I(i);
            }
        }

        if (Find(Names.CavaRight) is { } cave)
            cave.Require<CavaSpawning>().Enabled = false;

        // The point the next segment attaches to goes back to the lead follower, whose tail is about to go.
        // Without it the run still ends: a game over that stopped here would be tried again every frame
        // and the run would never finish.
        var lead = Need(Names.LeadFollower);
        if (Find(Names.Attacco) is { } attacco)
        {
            attacco.Transform.SetParent(lead.Transform, keepWorld: true);
            attacco.Transform.LocalPosition = new Vec3(0f, 0f, 0f);
        }
        else
            Log.Error($"EndPanelC: no active object named \"{Names.Attacco}\"; the run ends without it");

        Need(Names.Snake).Require<player>().Enabled = false;
        lead.Require<Chase>().Enabled = false;

        BackGroundSound!.Stop();

        int n = (int)Fmt.NumberOf(ncoda!.Name);
        for (int k = n; k >= 1; k--)
        {
            if (Find(Fmt.I(k) + Names.SegmentSuffix)?.Get<Chase2>() is { } segment)
            {
                // A hurt that ended the run would otherwise leave its red flash up for the whole end
                // screen: its deadline runs in the frame hook switched off here.
                segment.EndFlash();
                segment.Enabled = false;
            }
        }

        EndPanel!.SetActive(true);
        Enabled = false;
    }

    private SceneObject Need(string name) =>
        Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
}
