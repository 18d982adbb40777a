using Emberline.Engine;

namespace Emberline.Game.Sound;

/// <summary>Every sound of the game as a recipe; the desktop host synthesises each once.</summary>
public static class GameSounds
{
    public static readonly AudioClip Muro = Placeholder("Murosound", 0.25f);
    public static readonly AudioClip Psciu = Placeholder("psciusound", 0.5f);
    public static readonly AudioClip Pop = Placeholder("popsound", 0.2f);
    public static readonly AudioClip GameMusic = Placeholder("BackgroundSound", 24f, loops: true);
    public static readonly AudioClip MenuMusic = Placeholder("BackgroundSound1", 24f, loops: true);

    private static AudioClip Placeholder(string name, float seconds, bool loops = false) =>
        new(name, seconds, () => new float[(int)(seconds * AudioClip.DefaultSampleRate)], loops);
}
