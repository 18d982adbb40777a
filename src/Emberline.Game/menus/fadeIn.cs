using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>
/// The credits roll: the panel darkens, the credits text scrolls up, then text and menu music fade out
/// together and the scene is loaded again. A tap (or, at the keyboard, Enter, Space or Escape) starts
/// the fade-out at once.
/// </summary>
/// <remarks>Despite its name, this is the whole credits roll, not a fade-in helper.</remarks>
public sealed class fadeIn : Behaviour
{
    internal float transparent;
    internal float texttransparentff = 1f;
    internal float time;
    internal float time2;
    internal bool Btransparent = true;
    internal float ytextPos;
    internal bool texttransparent;

    public override void Update()
    {
        if (Btransparent && time < Time)
        {
            time = Time + 0.01f;
            transparent += 0.02f;
            Owner.Require<UiImage>().Color = new Rgba(0f, 0f, 0f, transparent);
        }

        if (transparent >= 1f)
            Btransparent = false;
        if (!Btransparent)
        {
            var text = Required.Need(Runtime, Names.TextCrediti).Transform;
            if (time < Time)
            {
                time = Time + 0.01f;
                ytextPos = text.LocalPosition.Y + 0.7f;
            }
            text.LocalPosition = new Vec3(text.LocalPosition.X, ytextPos, 0f);
            if (ytextPos >= 250f)
                texttransparent = true;
        }

        if (Input.PointerButtonDown || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Escape))
            texttransparent = true;
        if (!texttransparent)
            return;

        if (time2 < Time)
        {
            time2 = Time + 0.01f;
            texttransparentff -= 0.01f;
        }
        Required.Sound(Runtime, Names.MenuMusic).Volume = texttransparentff * 0.5f;
        var label = Required.Need(Runtime, Names.TextCrediti).Require<TextLabel>();
        label.Color = new Rgba(1f, 1f, 1f, texttransparentff);
        if (texttransparentff <= 0f)
        {
            label.Color = new Rgba(1f, 1f, 1f, 0f);
            Scenes.Load(Names.SampleScene);
        }
    }
}
