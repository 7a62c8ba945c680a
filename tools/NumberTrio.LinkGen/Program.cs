// Hands the command-line arguments to Cli.Run, whose result becomes the process exit code.
return NumberTrio.LinkGen.Cli.Run(args);
