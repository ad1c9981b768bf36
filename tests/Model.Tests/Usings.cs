namespace Quorvel.Model.Tests;
