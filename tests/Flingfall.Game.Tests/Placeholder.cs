namespace Flingfall.Game.Tests;
