/*
 * Runs a child process with both output streams captured and returns its exit code and text, or
 * kills it and throws when it overruns the timeout.
 */
using System.Diagnostics;

namespace Engine.Tests.Backends;

/// <summary>Starts a .NET program from the test output folder and waits for it.</summary>
public static class ProcessRunner
{
    public static (int Code, string Out, string Err) RunDotnet(string dll, IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        adjust?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Passing true also ends the processes that the child started.
            p.Kill(true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not finish within {timeoutMs} ms.");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
