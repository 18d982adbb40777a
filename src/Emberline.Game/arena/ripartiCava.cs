using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Arena;

/// <summary>
/// The resume contact of a paused round: when this object's trigger begins to touch "Cava_Left", the
/// round clock of "Cava_Right" stops waiting. The contact only counts once the pause has been taken up
/// (the frame after <see cref="CavaSpawning.ferma"/>); one that arrives earlier is lost.
/// </summary>
public sealed class ripartiCava : Behaviour
{
    public override void OnTriggerEnter(Trigger other)
    {
        if (other.Owner.Name == Names.CavaLeft)
        {
            Find(Names.CavaRight)!.Require<CavaSpawning>().attesadiripartenza = false;
            Log.Info("Ciao");
        }
    }
}
