/*
 * Passes the arguments and console streams to ToolApp.Run, whose result becomes the exit code.
 */
using Pelmora.Tool;

return ToolApp.Run(args, Console.Out, Console.Error);
