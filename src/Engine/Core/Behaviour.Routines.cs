using System.Collections;
using System.Reflection;

namespace Engine;

public partial class Behaviour
{
    /// <summary>Calls the named method (no parameters, any access) after the given scaled seconds.</summary>
    public void Invoke(string methodName, float time) => World.ScheduleInvoke(this, methodName, time, 0f);

    /// <summary>Calls the named method after time seconds and then every repeatRate seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (!(repeatRate > 0f))
        {
            Log.Error($"InvokeRepeating of {GetType().Name}.{methodName} needs a repeat rate above 0, not {repeatRate}");
            return;
        }
        World.ScheduleInvoke(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => World.CancelInvokesOf(this, null);
    public void CancelInvoke(string methodName) => World.CancelInvokesOf(this, methodName);
    public bool IsInvoking() => World.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => World.IsInvoking(this, methodName);

    /// <summary>
    /// Starts a step routine; it runs to its first yield inside this call. Deactivating the object
    /// or destroying the component stops it; disabling the component does not.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.StartRoutine(this, routine, null);

    /// <summary>Starts the routine returned by the named method (no parameters or one argument).</summary>
    public Coroutine StartCoroutine(string methodName, object? value = null)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var m = GetType().GetMethods(flags).FirstOrDefault(x => x.Name == methodName
            && typeof(IEnumerator).IsAssignableFrom(x.ReturnType)
            && x.GetParameters().Length == (value == null ? 0 : 1));
        if (m == null)
        {
            Log.Error($"StartCoroutine: {GetType().Name} has no routine method '{methodName}'");
            return Coroutine.Finished();
        }
        IEnumerator? routine;
        try { routine = (IEnumerator?)m.Invoke(this, value == null ? null : new[] { value }); }
        catch (Exception e) { World.LogCallbackException(this, methodName, e); return Coroutine.Finished(); }
        return World.StartRoutine(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && ReferenceEquals(routine.owner, this)) World.StopRoutine(routine);
    }

    public void StopCoroutine(string methodName) => World.StopRoutinesOf(this, methodName);

    public void StopAllCoroutines() => World.StopRoutinesOf(this);
}
