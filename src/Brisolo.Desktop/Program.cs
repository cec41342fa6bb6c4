// Passes the command line to DesktopApp.Run, whose result becomes the process's exit code.
return Brisolo.Desktop.Hosting.DesktopApp.Run(args);
