#!/usr/bin/env bash
# The test command: builds the solution and runs every test project headless.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Game.sln -c Release -nologo -v q
# one test project at a time (the boot tests are timing-sensitive under a loaded machine); failures print their messages
dotnet test Game.sln -c Release --no-build -nologo -v q -m:1 --logger "console;verbosity=minimal"
