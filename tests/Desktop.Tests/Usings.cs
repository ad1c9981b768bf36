namespace Quorvel.Desktop.Tests;
