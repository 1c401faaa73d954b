namespace Ragfall.Engine;

/// <summary>A component hook threw while the runtime was asked to stop on such errors (as tests do).</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
