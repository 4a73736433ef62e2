using Loopfolk.App;

return AppCommandLine.Run(args, GameLauncher.Run);
