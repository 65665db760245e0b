/*
 * Hands the arguments to BenchCommand and exits with its code.
 */
using Tarvo.Bench;

return BenchCommand.Run(args);
