using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Sound;

namespace Emberline.Game.Scene;

/// <summary>The audio sources, one object per sound, named as the rules find them.</summary>
/// <remarks>
/// Every sound of the game has its source here, and only here: the settings mute each one by name, and a
/// second object of the same name elsewhere would be found instead of, or left playing beside, this one.
/// </remarks>
internal static class AudioArea
{
    public static void Build(SceneBuilder b)
    {
        var holder = b.Obj("Sounds");
        Add(b, holder, Names.MuroSound, GameSounds.Muro);
        Add(b, holder, Names.PsciuSound, GameSounds.Psciu);
        Add(b, holder, Names.PopSound, GameSounds.Pop);
        Add(b, holder, Names.GameMusic, GameSounds.GameMusic, loop: true, volume: 0.6f);
        Add(b, holder, Names.MenuMusic, GameSounds.MenuMusic, loop: true, volume: 0.6f);
        Add(b, holder, Names.StishSound, GameSounds.Stish);
        Add(b, holder, Names.EndSound, GameSounds.End);
        Add(b, holder, Names.ShhhhSound, GameSounds.Shhhh);
        for (int k = 1; k <= GameSounds.Nota.Count; k++)
            Add(b, holder, Names.NotaPrefix + Fmt.I(k), GameSounds.Nota[k - 1]);
        Add(b, holder, Names.ErbaSound, GameSounds.Erba);
        Add(b, holder, Names.FuuuuSound, GameSounds.Fuuuu);
        Add(b, holder, Names.Fischiettio, GameSounds.Fischiettio);
        Add(b, holder, Names.LevelupSound, GameSounds.Levelup);
        Add(b, holder, Names.Din, GameSounds.Din);
        Add(b, holder, Names.PlaySound, GameSounds.Play);
        Add(b, holder, Names.Plin, GameSounds.Plin);
        Add(b, holder, Names.LockedSound, GameSounds.Locked);
    }

    private static void Add(SceneBuilder b, SceneObject holder, string name, AudioClip clip, bool loop = false, float volume = 1f) =>
        b.Obj(name, 0, 0, holder).Add(new AudioSource { Clip = clip, Loop = loop, Volume = volume });
}
