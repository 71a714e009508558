namespace PF.Graph;

public partial class PFParameter
{
    /// <summary>
    /// Applies a value from outside: clamps it to the limits, stores it, records the parameter as
    /// the model's latest edit, raises the altered event and marks its object altered. Expression
    /// lines and relations are not followed here yet.
    /// </summary>
    public void initiatePARAMETER_Ripple_setFloatValueFromGUIChange(float value)
    {
        if (value < min) value = min;
        if (value > max) value = max;
        val = value;
        var po = parent;
        if (po?.model != null) po.model.latestEditedParameter = this;
        sendWasAlteredEvent();
        po?.setAltered();
    }
}
