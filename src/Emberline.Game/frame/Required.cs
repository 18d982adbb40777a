using Emberline.Engine;

namespace Emberline.Game.Frame;

/// <summary>Lookups a step cannot go on without: a missing object throws, so the engine logs it and skips the rest of the hook.</summary>
internal static class Required
{
    public static SceneObject Need(Runtime runtime, string name) =>
        runtime.Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");

    public static AudioSource Sound(Runtime runtime, string name) => Need(runtime, name).Require<AudioSource>();
}
