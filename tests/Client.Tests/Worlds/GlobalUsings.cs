global using Client.Tests.Worlds;
