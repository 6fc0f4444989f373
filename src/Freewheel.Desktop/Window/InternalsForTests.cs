using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Freewheel.Playtests")]
