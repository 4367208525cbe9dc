/*
 * Gives each kind of callback its own bit, so values combine.
 */
namespace Tarmaris.Engine;

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    OnGui = 8,
    Triggers = 16,
    Pause = 32,
}
