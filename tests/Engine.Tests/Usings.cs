namespace Quorvel.Engine.Tests;
