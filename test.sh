#!/usr/bin/env bash
# The test command: builds the solution and runs every test project headless.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Game.sln -c Release -nologo -v q
dotnet test Game.sln -c Release --no-build -nologo -v q
