using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Tests.Arena;

public class HeadWallTests
{
    public static TheoryData<string, float, float, float, float, float, float, float, float, string> Crossings => new()
    {
        // name, wall x, wall y, head x, head y, horizontal, vertical, landing x, landing y, flags after
        { "right into the right wall", 55f, 0f, 53.8f, 4f, 0.2f, 0f, 1.5f - 55f, 4f, ContactFixture.FlagsOf(true, false, false, false) },
        { "left into the left wall", -55f, 0f, -53.8f, -7f, -0.2f, 0f, -1.5f + 55f, -7f, ContactFixture.FlagsOf(false, true, false, false) },
        { "up into the top wall", 0f, 34f, 12f, 33.8f, 0f, 0.2f, 12f, 1.5f - 34f, ContactFixture.FlagsOf(false, false, true, false) },
        { "down into the bottom wall", 0f, -34f, -20f, -33.8f, 0f, -0.2f, -20f, -1.5f + 34f, ContactFixture.FlagsOf(false, false, false, true) },
        // A wall that stands closer in: the landing place is its mirror, not the opposite wall's.
        { "right into a side wall at 40", 40f, 0f, 38.8f, 0f, 0.2f, 0f, -38.5f, 0f, ContactFixture.FlagsOf(true, false, false, false) },
        { "left into a side wall at -40", -40f, 0f, -38.8f, 0f, -0.2f, 0f, 38.5f, 0f, ContactFixture.FlagsOf(false, true, false, false) },
        // During the power-up the step is 0.47; the landing place does not depend on it.
        { "fast right into the right wall", 55f, 0f, 54f, 1f, 0.47f, 0f, -53.5f, 1f, ContactFixture.FlagsOf(true, false, false, false) },
        // Sliding along a wall: the head's own half of the arena decides where it lands.
        { "sliding up along the left wall", -55f, 0f, -53.8f, 10f, 0f, 0.2f, 53.5f, 10f, ContactFixture.FlagsOf(false, false, true, false) },
        { "sliding down along the right wall", 55f, 0f, 53.8f, -5f, 0f, -0.2f, -53.5f, -5f, ContactFixture.FlagsOf(false, false, false, true) },
        { "sliding right along the top wall", 0f, 34f, 10f, 33.8f, 0.2f, 0f, 10f, -32.5f, ContactFixture.FlagsOf(true, false, false, false) },
        { "sliding left along the bottom wall", 0f, -34f, -10f, -33.8f, -0.2f, 0f, -10f, 32.5f, ContactFixture.FlagsOf(false, true, false, false) },
        { "sliding up at exactly x 0 stays put", 55f, 0f, 0f, 2f, 0f, 0.2f, 0f, 2f, ContactFixture.FlagsOf(false, false, true, false) },
        { "standing still against a side wall", 55f, 0f, 53.8f, 2f, 0f, 0f, 53.8f, 2f, ContactFixture.FlagsOf(false, false, false, true) },
        { "a wall on the diagonal only sounds", 30f, 30f, 29f, 29f, 0.2f, 0f, 29f, 29f, ContactFixture.FlagsOf(false, false, false, true) },
        // Turned straight back while touching a wall (two keys in one frame): the mirror rule alone would
        // put the head 1.5 beyond the opposite wall; it lands just inside it instead.
        { "turned up while touching the bottom wall", 0f, -34f, 20.4f, -32.8f, 0f, 0.2f, 20.4f, 32.5f, ContactFixture.FlagsOf(false, false, true, false) },
        { "turned down while touching the top wall", 0f, 34f, -3f, 32.8f, 0f, -0.2f, -3f, -32.5f, ContactFixture.FlagsOf(false, false, false, true) },
        { "turned left while touching the right wall", 55f, 0f, 53.8f, 6f, -0.2f, 0f, -53.5f, 6f, ContactFixture.FlagsOf(false, true, false, false) },
        { "turned right while touching the left wall", -55f, 0f, -53.8f, 6f, 0.47f, 0f, 53.5f, 6f, ContactFixture.FlagsOf(true, false, false, false) },
        { "turned left while touching a side wall at 40", 40f, 0f, 38.8f, 0f, -0.2f, 0f, -38.5f, 0f, ContactFixture.FlagsOf(false, true, false, false) },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_wall_carries_the_head_across_and_keeps_its_movement(
        string name, float wallX, float wallY, float headX, float headY, float horizontal, float vertical,
        float landingX, float landingY, string flags)
    {
        var f = new ContactFixture();
        f.PlaceHead(headX, headY);
        // The flags start as "down" so that every rule that sets them shows.
        f.Heading(horizontal, vertical, down: true);

        f.Player.OnTriggerEnter(f.Other(Names.Wall, wallX, wallY));

        Assert.True(landingX == f.Player.x, $"{name}: player.x should be {landingX}, was {f.Player.x}");
        Assert.True(landingY == f.Player.y, $"{name}: player.y should be {landingY}, was {f.Player.y}");
        Assert.True(flags == f.Flags, $"{name}: flags should be {flags}, were {f.Flags}");
        Assert.True(horizontal == f.Player.movimentoOrizzontale && vertical == f.Player.movimentoVerticale,
            $"{name}: a wall never changes the movement, now ({f.Player.movimentoOrizzontale}, {f.Player.movimentoVerticale})");
        Assert.Equal(1, f.Game.Audio.PlayCount(Names.MuroSound));
        Assert.Equal(0, f.Game.Audio.PlayCount(Names.PsciuSound));
    }

    [Fact]
    public void Sliding_takes_the_side_from_the_heads_world_position_not_its_logical_x()
    {
        var f = new ContactFixture();
        // The logical x says right half, the head stands on the left half (as between a write and the next step).
        f.Head.Transform.LocalPosition = new Vec3(-53.8f, 0f, 0f);
        f.Player.x = 20f;
        f.Heading(0f, 0.2f, up: true);

        f.Player.OnTriggerEnter(f.Other(Names.Wall, -55f, 0f));

        Assert.True(53.5f == f.Player.x, $"player.x should follow the head's world x (left half) to 53.5, was {f.Player.x}");
    }

    [Fact]
    public void The_wall_rule_reads_the_walls_local_position()
    {
        var f = new ContactFixture();
        var frame = f.Game.Scene.Create("WallFrame");
        frame.Transform.LocalPosition = new Vec3(200f, 0f, 0f);
        f.PlaceHead(53.8f, 0f);
        f.Heading(0.2f, 0f, right: true);

        f.Player.OnTriggerEnter(f.Other(Names.Wall, 55f, 0f, frame));

        Assert.True(-53.5f == f.Player.x, $"player.x should be 1.5 - 55 from the wall's local x, was {f.Player.x}");
    }

    [Fact]
    public void Objects_of_other_names_are_ignored()
    {
        var f = new ContactFixture();
        f.PlaceHead(53.8f, 1f);
        f.Heading(0.2f, 0f, right: true);

        f.Player.OnTriggerEnter(f.Other("Walls", 55f, 0f));
        f.Player.OnTriggerEnter(f.Other(Names.Food, 55f, 0f));

        Assert.True(53.8f == f.Player.x && 1f == f.Player.y, $"the head should stay at (53.8, 1), is at ({f.Player.x}, {f.Player.y})");
        Assert.Equal(0, f.Game.Audio.PlayCount(Names.MuroSound));
    }
}
