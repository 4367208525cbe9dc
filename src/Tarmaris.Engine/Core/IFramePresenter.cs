namespace Tarmaris.Engine;

/// <summary>Draws a frame of the host (the desktop window); headless hosts have none.</summary>
public interface IFramePresenter
{
    void Present(GameHost host);
}
