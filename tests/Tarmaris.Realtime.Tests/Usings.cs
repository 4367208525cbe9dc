global using Tarmaris.Realtime.Tests.Support;
