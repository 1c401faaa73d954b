/*
 * Names four wave shapes as plain values, counted from zero.
 */
namespace Ragfall.Engine;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
