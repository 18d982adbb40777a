using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Sound;

namespace Emberline.Game.Scene;

/// <summary>The audio sources, one object per sound, named as the rules find them.</summary>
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
    }

    private static void Add(SceneBuilder b, SceneObject holder, string name, AudioClip clip, bool loop = false, float volume = 1f) =>
        b.Obj(name, 0, 0, holder).Add(new AudioSource { Clip = clip, Loop = loop, Volume = volume });
}
