namespace TarvoAdventure2D;

/// <summary>Binds the slider of its object to one exposed level of the mixer, in decibels: moving the slider sets the
/// level at once, and a new slider starts where the mixer stands. Nothing is stored in the progress store.</summary>
/// <remarks>The slider is placed before the listener is attached, so setting up writes nothing back to the mixer.
/// The mapping is linear in decibels: value 0 gives <see cref="minAttenuation"/>, 1 gives <see cref="maxAttenuation"/>.</remarks>
public class MixerSliderLink : Component
{
    /// The mixer whose level is driven.
    public AudioMixer? mixer;

    /// The name of the mixer's exposed level.
    public string mixerParameter = "";

    /// The level at slider value 1, in decibels.
    public float maxAttenuation = 0f;

    /// The level at slider value 0, in decibels.
    public float minAttenuation = -80f;

    /// The slider of the same object, found on waking.
    protected UiSlider? m_Slider;

    /// Finds the slider, places it from the mixer's current level, then listens to it.
    protected override void OnCreated()
    {
        m_Slider = GetComponent<UiSlider>();
        var value = 0f;
        mixer?.TryReadLevel(mixerParameter, out value);
        if (m_Slider is null) return;
        m_Slider.Value = (value - minAttenuation) / (maxAttenuation - minAttenuation);
        m_Slider.ValueChanged += SliderValueChange;
    }

    private void SliderValueChange(float value) =>
        mixer?.WriteLevel(mixerParameter, minAttenuation + (maxAttenuation - minAttenuation) * value);
}
