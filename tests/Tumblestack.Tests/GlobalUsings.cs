global using Tumblestack.Tests.Support;
