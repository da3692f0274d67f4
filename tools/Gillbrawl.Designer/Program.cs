/*
 * Passes arguments and console streams to DesignerTool; its result becomes the exit code.
 */
using Gillbrawl.Designer;

return DesignerTool.Run(args, Console.Out, Console.Error, Console.In);
