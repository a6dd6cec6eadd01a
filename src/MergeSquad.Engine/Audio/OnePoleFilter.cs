/*
 * Smooths a signal sample by sample: Step moves the held output a fixed fraction towards each
 * input, and SetCutoff changes that fraction without resetting the output.
 */
namespace MergeSquad.Engine.Audio;

/// <summary>A one-pole low-pass filter at the synthesiser's sample rate.</summary>
public struct OnePoleFilter
{
    private float _a;
    private float _y;

    public OnePoleFilter(float cutoff)
    {
        _a = 0f;
        _y = 0f;
        SetCutoff(cutoff);
    }

    public void SetCutoff(float cutoff) => _a = 1f - MathF.Exp(-MathF.Tau * cutoff / SoundSynth.SampleRate);

    public float Step(float x)
    {
        _y += _a * (x - _y);
        return _y;
    }
}
