namespace Quorvel.Game.Tests;
