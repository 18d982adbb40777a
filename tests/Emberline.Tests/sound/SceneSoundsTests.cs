using Emberline.Engine;
using Emberline.Game.Scene;
using Emberline.Game.Sound;

namespace Emberline.Tests.Sound;

public class SceneSoundsTests
{
    [Fact]
    public void Every_sound_has_exactly_one_source_named_after_its_clip()
    {
        // The settings mute sources by name: a second source of one name would be missed by the mute,
        // and a sound without a source would stop the settings from applying at all.
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() });
        var sources = game.Audio.AllSources;
        foreach (var clip in GameSounds.All)
        {
            var named = sources.Where(s => s.Owner.Name == clip.Name).ToList();
            Assert.True(named.Count == 1, $"\"{clip.Name}\": expected one source, found {named.Count}");
            Assert.Same(clip, named[0].Clip);
        }
        Assert.Equal(GameSounds.All.Count, sources.Count);
    }
}
