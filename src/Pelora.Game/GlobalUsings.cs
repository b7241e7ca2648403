global using Pelora.Host;
global using Pelora.Host.Scenes;
global using Pelora.Host.Scheduling;
global using Pelora.Host.Tweens;
global using Random = Pelora.GameRandom;
