using Tarmaris.Engine;

namespace Tarmaris.Packages.Tweening;

/// <summary>Holds the fade routines of its object; added by <see cref="Tweens.Fade"/>.</summary>
public sealed class TweenRunner : Component;
