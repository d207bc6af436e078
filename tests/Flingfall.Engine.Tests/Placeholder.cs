namespace Flingfall.Engine.Tests;
