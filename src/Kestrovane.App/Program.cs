/*
 * Passes the arguments to GameProgram.Run and exits with its result.
 */
using Kestrovane.App;

return GameProgram.Run(args);
