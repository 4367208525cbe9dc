/*
 * Sets where a pass runs within a camera's recording: RenderPassQueue sorts ascending by these
 * numbers, so lower values execute first.
 */
namespace Tarmaris.Engine;

public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}
