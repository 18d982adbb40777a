/*
 * Follows one store through two rigs: the first sets HARD and effects off in the panel, saves with
 * OK and plays a run, and the second is built on the same store to show that the values are read
 * back. The stored numbers are selector positions: for both sound settings 0 is ON and 1 is OFF,
 * and difficulty 2 is HARD.
 */
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Tests.Menus;

/// <summary>Settings chosen in the panel, a run played with them, and a relaunch that remembers them.</summary>
public class SettingsRunTests
{
    [Fact]
    public void Hard_with_effects_off_chosen_in_the_panel_shapes_the_run_and_survives_a_relaunch()
    {
        var store = new MemoryStore();
        var rig = new PanelRig(store).OpenSettings();
        // Two presses take the difficulty from 0 to 2 and one takes the effects from 0 to 1.
        // Choose waits out each slide, because a press on a selector that is still sliding is
        // ignored.
        rig.Choose(Names.SelectLevel).Choose(Names.SelectLevel).Choose(Names.SelectAudioEffect).Ok();
        Assert.Equal(2, store.GetInt("selezioneLivello"));
        Assert.Equal(0, store.GetInt("selezioneAudio"));
        Assert.Equal(1, store.GetInt("selezioneAudioEffect"));

        // Counted after the panel is closed, so sounds from choosing the settings cannot satisfy
        // the comparison made during the run.
        int confirms = rig.Game.Audio.PlayCount("PlaySound");
        rig.Game.Click(Names.PlayButton);
        rig.Game.Step(MenuGame.FadeInFrames);
        rig.Game.Click("Green");
        rig.Game.Step(MenuGame.FadeInFrames + 300);

        Assert.True(rig.Game.Audio.PlayCount("PlaySound") > confirms, "Play and the colour asked for the confirm sound");
        Assert.True(rig.Game.Find(Names.Snake)!.Require<Emberline.Game.Snake.player>().Enabled, "the run is under way");
        Assert.True(rig.Active(Names.GrassGroup));
        Assert.True(rig.Active(Names.BottleGroup));
        Assert.False(rig.Active(Names.CaveGroup));
        Assert.Null(rig.Game.Find(Names.CavaRight));
        Assert.Equal(9, store.GetInt("valorePartenzaDiFiamma"));
        // Every effect is muted, so whatever the run played went unheard; the music plays on.
        Assert.All(SettingsSelectionTests.Effects, name => Assert.True(rig.Sound(name).Mute, $"\"{name}\" should be silent"));
        Assert.False(rig.Sound("BackgroundSound").Mute);
        Assert.True(rig.Sound("BackgroundSound").WantsPlaying);
        Assert.False(rig.Game.Log.HasErrors, rig.Log);

        var again = new PanelRig(store).OpenSettings();
        Assert.Equal("HARD", again.Label(Names.LivelloText).Text);
        Assert.Equal("ON", again.Label(Names.AudioText).Text);
        Assert.Equal("OFF", again.Label(Names.AudioEffectText).Text);
        Assert.True(again.Sound("Din").Mute);
        Assert.True(again.Active(Names.GrassGroup));
        Assert.False(again.Active(Names.CaveGroup));
    }
}
