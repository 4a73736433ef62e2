using Loopfolk.App;

AppSignals.Install(); // before anything else, so an early Ctrl+C or SIGTERM still ends the game in order
return AppCommandLine.Run(args, GameLauncher.Run);
