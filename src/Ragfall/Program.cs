/*
 * Passes the arguments to the dispatcher, whose result becomes the exit code.
 */
using Ragfall.Engine.Raylib;

namespace Ragfall;

public static class Program
{
    public static int Main(string[] args) =>
        new CommandDispatcher(Console.Out, Console.Error, options => new WindowHost(options).Run()).Run(args);
}
