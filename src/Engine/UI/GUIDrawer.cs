namespace Engine.UI;

/// <summary>Runs the <see cref="GUI"/> handlers in the render step, over every other drawer.</summary>
public sealed class GUIDrawer : Drawer
{
    protected override void Draw(DrawList list) => GUI.Draw(list);
}
