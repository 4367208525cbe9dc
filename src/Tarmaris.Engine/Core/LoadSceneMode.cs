/*
 * Chooses whether a scene load replaces the loaded scenes or joins them.
 */
namespace Tarmaris.Engine;

public enum LoadSceneMode { Single, Additive }
