using Stormkins.Engine.Text;

namespace Stormkins.Engine.Gui;

/// <summary>Hooks the immediate-mode GUI into a world's frame.</summary>
public static class GuiSystem
{
    /// <summary>Makes the world's GUI stage open a pass, run every component's GUI hook and close it.</summary>
    public static void Install(World world, Font font)
    {
        var context = new GuiContext(world, font);
        world.GuiStage = () =>
        {
            context.BeginPass();
            GuiContext.Current = context;
            try
            {
                world.RunGuiHooks(context.CloseOpenScrollViews);
            }
            finally
            {
                GuiContext.Current = null;
                context.EndPass();
            }
        };
    }
}
