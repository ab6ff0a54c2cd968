/*
 * Passes the command-line arguments to Cli.Run, whose result becomes the process exit code.
 */
using Nebrix.AssetGen;

return Cli.Run(args);
