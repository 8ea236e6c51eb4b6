// The browser driver sets Console.OutputEncoding each time it starts its process. That setter flushes and drops the
// console's writer under the console's lock, while a test writing a line on another thread holds the writer's lock
// and, with the writer gone, waits for the console's lock to make a new one: the two threads wait on each other
// and the run hangs. With the writers set here, before any test runs, the console treats them as redirected and the
// setter leaves them alone.
using System.Runtime.CompilerServices;
using System.Text;

namespace Rebound.Server.Tests;

internal static class ConsoleWriters
{
    [ModuleInitializer]
    internal static void KeepConsoleWritersFixed()
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        Console.SetOut(TextWriter.Synchronized(new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true }));
        Console.SetError(TextWriter.Synchronized(new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true }));
    }
}
